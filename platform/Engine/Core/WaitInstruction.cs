namespace FourSides.Engine;

/// <summary>What a routine may yield. <c>null</c> (or <see cref="Wait.NextFrame"/>) waits one frame.</summary>
public abstract class WaitInstruction { }
