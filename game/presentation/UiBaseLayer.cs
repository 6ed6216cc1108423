/// <summary>A layer of the screen interface: a scene object that is shown and hidden as a whole.</summary>
public class UiBaseLayer : Component
{
    /// <summary>Shows the layer (activates its object).</summary>
    public virtual void OpenUi() => GameObject.SetActive(true);

    /// <summary>Hides the layer (deactivates its object).</summary>
    public virtual void CloseUi() => GameObject.SetActive(false);

    /// <summary>Whether the layer is shown.</summary>
    public bool IsOpen => GameObject.ActiveInHierarchy;
}
