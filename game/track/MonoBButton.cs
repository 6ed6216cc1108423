namespace Utility;

/// <summary>An authoring component with one action that a tool button runs.</summary>
public abstract class MonoBButton : Component
{
    public abstract void ClickButton();
}
