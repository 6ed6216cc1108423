namespace FourSides.Engine;

public enum LogKind { Info, Warning, Error }
