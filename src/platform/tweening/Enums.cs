namespace Spawnfield.Platform.Tweening;

/// <summary>Shapes of progress over a tween's duration. <see cref="Unset"/> means the library default.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Play backwards to the start value, then forwards again.</summary>
    Yoyo,

    /// <summary>Start the next loop from where the last one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>How a path joins its waypoints.</summary>
public enum PathType
{
    Linear,

    /// <summary>A centripetal Catmull-Rom spline through every waypoint.</summary>
    CatmullRom,
}

/// <summary>How a path tween orients its transform when it looks ahead.</summary>
public enum PathMode
{
    /// <summary>Never orients the transform.</summary>
    Ignore,

    /// <summary>Looks along the path in three dimensions.</summary>
    Full3D,

    /// <summary>Turns only about the world up axis (yaw), for movers that stay upright.</summary>
    TopDown2D,

    /// <summary>Turns only about the world forward axis, for side-on movement in the x-y plane.</summary>
    Sidescroller2D,
}

/// <summary>How a rotation tween travels to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than 180 degrees about any axis.</summary>
    Fast,

    /// <summary>Interpolates the Euler angles as numbers, so 720 about y spins twice.</summary>
    FastBeyond360,

    /// <summary>Adds the Euler angles about the world axes to the current rotation.</summary>
    WorldAxisAdd,

    /// <summary>Adds the Euler angles about the local axes to the current rotation.</summary>
    LocalAxisAdd,

    /// <summary>Another name for <see cref="FastBeyond360"/>.</summary>
    FullTurn = FastBeyond360,
}
