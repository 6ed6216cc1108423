namespace FourSides.Engine;

/// <summary>
/// The fixed order of the engine systems (<see cref="IEngineSystem.Order"/>), lowest first; systems of the same
/// order run in the order they were added. After the frame's late updates:
/// <list type="number">
/// <item><see cref="Ui"/>: the pointer routing (it acts at input time, before the updates; nothing after them).</item>
/// <item><see cref="Tweens"/>: tweened values move first, so everything after sees them where they are this frame.</item>
/// <item><see cref="Trails"/>: trails record where their objects ended the frame, tweens included.</item>
/// <item><see cref="CameraMix"/>: the mixing cameras follow the poses the updates and tweens left.</item>
/// <item><see cref="Particles"/>: particle effects step.</item>
/// <item><see cref="Game"/> and later: a game's own systems, which see the cameras where the engine placed them.</item>
/// </list>
/// </summary>
public static class SystemOrder
{
    public const int Ui = 0;
    public const int Tweens = 100;
    public const int Trails = 200;
    public const int CameraMix = 300;
    public const int Particles = 400;
    /// <summary>The first order after every engine system: the default of a system that names none.</summary>
    public const int Game = 1000;
}
