namespace FourSides.Engine;

/// <summary>How a loaded scene joins the world.</summary>
public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene: objects that do not survive scene changes are destroyed.</summary>
    Single = 0,
    /// <summary>Adds the scene's objects to those already loaded.</summary>
    Additive = 1,
}
