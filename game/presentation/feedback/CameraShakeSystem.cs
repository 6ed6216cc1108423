/// <summary>Runs the camera shakes after the engine's other systems of the frame have placed the cameras.</summary>
internal sealed class CameraShakeSystem : IEngineSystem
{
    public static readonly CameraShakeSystem Instance = new();
    // First of the game's systems: the layouts after it read the shaken camera.
    public int Order => SystemOrder.Game;

    public void AfterLateUpdate(World world)
    {
        float dt = world.Time.DeltaTime;
        var shakes = world.Registry<CameraShake>();
        for (int i = 0; i < shakes.Count; i++)
            if (shakes[i].IsActiveAndEnabled) shakes[i].Apply(dt);
    }
}
