using System.Collections;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Runs the resumable routines of plain managers, which own no scene object.</summary>
public sealed class CoDelegator : SingletonComponent<CoDelegator>
{
    public RoutineHandle StartCo(IEnumerator routine, string? name = null) => StartRoutine(routine, name);

    public void StopCo(RoutineHandle handle) => StopRoutine(handle);

    public void StopCo(IEnumerator routine) => StopRoutine(routine);

    public void StopCo(string name) => StopRoutine(name);
}
