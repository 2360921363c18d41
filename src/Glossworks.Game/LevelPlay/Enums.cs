namespace Glossworks.Game.LevelPlay;

/// <summary>The order of work in a level; stored as 32-bit values in level designs.</summary>
public enum WorkStates
{
    Welcome = 0,
    Start = 1,
    RemoveBadLip = 2,
    StartWithNewLip = 3,
    AddLayer = 4,
    StichPearl = 5,
    Pearcing = 6,
    Finish = 7,
    Result = 8,
}

/// <summary>How the tool of a stage behaves.</summary>
public enum BrushType
{
    /// <summary>Free painting: the tool follows the finger.</summary>
    HitThrough = 0,
    /// <summary>Rolling: finger travel moves the tool along a path.</summary>
    HitNearByPath = 1,
    /// <summary>Spraying; moves like free painting.</summary>
    HitParticle = 2,
    /// <summary>Piercing: finger travel only advances progress.</summary>
    Pearcing = 3,
    /// <summary>Pearl stitching: the tool follows the finger on the lip surface.</summary>
    PearlStich = 4,
}

public enum PearcingType { Round = 0, Line = 1 }

public enum PearcingPosition { LeftBottom = 0, CentreBottom = 1, RightBottom = 2 }
