/// <summary>Sets the frame-rate target the host aims for.</summary>
public class TargetFrameRate : Component
{
    public int targetFrameRate = 60;

    protected override void Awake() => Time.targetFrameRate = targetFrameRate;
}
