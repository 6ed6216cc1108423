/// <summary>A bar drawn by a filled image: the value is the image's fill amount.</summary>
public class BarFillUI : FloatValue
{
    private UiImage? _fillImage;
    private float _value;

    public UiImage? fillImage { get => _fillImage; set => _fillImage = value; }

    public override float value
    {
        get => _value;
        set
        {
            _value = value;
            if (_fillImage != null) _fillImage.FillAmount = float.IsNaN(value) ? 0f : value;
        }
    }
}
