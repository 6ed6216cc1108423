namespace FourSides.Engine;

/// <summary>What a query does with a time outside [0, 1].</summary>
public enum EndOfPathInstruction { Loop = 0, Reverse = 1, Stop = 2 }
