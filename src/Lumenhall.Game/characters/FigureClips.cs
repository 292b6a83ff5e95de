using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Puts a walking figure's clips on its model's animator.</summary>
internal static class FigureClips
{
    /// <summary>The model's animator (added when it has none) with every clip of
    /// <paramref name="clips"/> found under <paramref name="dir"/>, each under its state's name and at
    /// its speed; a state the animator has already keeps its clip.</summary>
    public static Animator Bind<TState>(SceneObject model, string dir, IEnumerable<(TState State, string Clip, float Speed)> clips)
        where TState : struct, Enum
    {
        var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        foreach (var (state, clipName, speed) in clips)
        {
            var clip = LocalAssetMgr.Instance.Load_AnimClip<AnimationClip>(dir + clipName);
            if (clip != null && !animator.Has(state.ToString()))
            {
                animator.Add(state.ToString(), clip).Speed = speed;
            }
        }

        return animator;
    }
}
