using FourSides.Engine;

namespace Zelvo.GameEventProto.Demo;

/// <summary>
/// Raises a test error on its first frame and then every 501st frame, to check that errors are reported.
/// The frame loop logs each one with this object's name and carries on.
/// </summary>
public sealed class CrashTesterBehavior : Component
{
    /// <summary>Frames between two deliberate errors.</summary>
    public const int FramesBetweenErrors = 500;
    /// <summary>The deliberate error's message.</summary>
    public const string Message = "test exception please ignore";

#pragma warning disable IDE1006 // the demo's published field name
    /// <summary>Frames left before the next error.</summary>
    public int updatesBeforeException;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    protected override void Start() => updatesBeforeException = 0;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (updatesBeforeException <= 0)
        {
            updatesBeforeException = FramesBetweenErrors;
            throw new CrashTestException(Message);
        }
        updatesBeforeException--;
    }
}

/// <summary>The deliberate error of <see cref="CrashTesterBehavior"/>.</summary>
public sealed class CrashTestException : Exception
{
    /// <summary>An error with <paramref name="message"/>.</summary>
    public CrashTestException(string message) : base(message) { }
}
