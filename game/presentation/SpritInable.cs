/// <summary>
/// A picture with three looks: enabled, disabled and highlighted. Reading a property tells whether the image
/// shows the sprite that setting the property to true would show.
/// </summary>
public class SpritInable : Component
{
    public Texture2D? inableSpt;
    public Texture2D? disableSpt;
    public Texture2D? highSpt;
    public UiImage? image;

    public bool IsInable
    {
        get => image != null && image.Sprite == inableSpt;
        set { if (image != null) image.Sprite = value ? inableSpt : disableSpt; }
    }

    public bool IsHigh
    {
        get => image != null && image.Sprite == highSpt;
        set { if (image != null) image.Sprite = value ? highSpt : inableSpt; }
    }
}
