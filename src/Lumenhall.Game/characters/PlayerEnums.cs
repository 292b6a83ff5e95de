namespace Lumenhall.Game;

/// <summary>What the player is busy with.</summary>
public enum PlayerState
{
    None = 0,

    /// <summary>Attacking on the campus or drilling in the mine.</summary>
    Attack = 1,

    /// <summary>Carrying goods.</summary>
    Take = 2,
}

/// <summary>The player's animation clips.</summary>
public enum PlayerAnimState
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    CarryingIdle = 3,
    CarryingWalk = 4,
    Attack = 5,
    Drill = 6,
    DrillMove = 7,
}

/// <summary>How the joystick's ring behaves.</summary>
public enum VyJoyStickType
{
    /// <summary>No ring and no knob: only the messages.</summary>
    None = 0,

    /// <summary>The ring stays where the layout put it.</summary>
    SolidPos = 1,

    /// <summary>The ring appears where the press began.</summary>
    CanChangePos = 2,

    /// <summary>The ring appears where the press began and follows a finger that leaves it.</summary>
    CanBgMove = 3,
}
