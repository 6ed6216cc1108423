using System.Collections;

namespace FourSides.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Component Owner;
    internal Kind WaitKind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal RoutineHandle? WaitingFor;
    internal ICustomWait? Custom;
    /// <summary>True while the routine's own code runs (a stop from inside releases it once that code returns).</summary>
    internal bool Running;
    internal enum Kind { Frame, Seconds, RealSeconds, EndOfFrame, Fixed, Routine, Custom }

    internal RoutineHandle(Component owner) { Owner = owner; }
    public bool IsDone { get; internal set; }
}
