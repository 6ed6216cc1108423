namespace FourSides.Engine;

/// <summary>How much a line matters. Debug lines are detail for developers: the console shows them only when asked.</summary>
public enum LogKind { Debug, Info, Warning, Error }
