using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>
/// The level's feedback to play (floating numbers, gate pops, puffs, the count punch, the camera shake) and the
/// frame-time readout that F3 shows.
/// </summary>
public static class LevelFeedback
{
    /// <summary>Extra size of the crowd's count label at the top of its punch, and seconds of the punch.</summary>
    public const float CountPunch = 0.35f;
    public const float CountPunchSeconds = 0.22f;

    public static GameFeedback Build(Crowd crowd, TextLabel3D countLabel, Camera camera)
    {
        var punch = countLabel.GameObject.AddComponent<PunchScale>(p => { p.amount = CountPunch; p.duration = CountPunchSeconds; });
        var shake = camera.GameObject.AddComponent<CameraShake>();
        new GameObject("PerformanceIndicator").AddComponent<PerformanceIndicator>();
        return new GameObject("Feedback").AddComponent<GameFeedback>(f =>
        {
            f.crowd = crowd;
            f.countPunch = punch;
            f.cameraShake = shake;
        });
    }
}
