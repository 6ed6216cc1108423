/// <summary>A toggle tint: the image takes one colour when on and another when off.</summary>
public class CheckBoxColor : Component
{
    public Color inableSpt = Color.White;
    public Color disableSpt = new(0.5f, 0.5f, 0.5f, 1f);
    public UiImage? image;
    private bool _isInable;

    public bool isInable => _isInable;

    public void IsInable(bool inable)
    {
        _isInable = inable;
        if (image != null) image.Color = inable ? inableSpt : disableSpt;
    }
}
