namespace FourSides.Engine;

/// <summary>Which of the world's clocks drives a tween.</summary>
public enum TweenClock
{
    /// <summary>Scaled game time: the tween holds while the time scale is 0 (a paused game).</summary>
    GameTime = 0,
    /// <summary>Unscaled real time: the tween runs whatever the time scale (menus over a paused game).</summary>
    RealTime = 1,
}
