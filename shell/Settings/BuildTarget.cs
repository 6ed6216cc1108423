namespace Zelvo.Core.Settings;

/// <summary>Which kind of build the shell is part of.</summary>
public enum BuildTarget
{
    Zelvo = 0,
    Prototype = 1,
}
