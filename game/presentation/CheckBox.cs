/// <summary>A toggle picture: the image shows one sprite when on and another when off.</summary>
public class CheckBox : Component
{
    public Texture2D? inableSpt;
    public Texture2D? disableSpt;
    public UiImage? image;

    public void IsInable(bool inable)
    {
        if (image != null) image.Sprite = inable ? inableSpt : disableSpt;
    }
}
