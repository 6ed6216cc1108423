/// <summary>
/// Steps the physics simulation by hand when the world does not step it itself: for every whole fixed
/// step of frame time the simulation advances half a fixed step, so physics runs at half speed.
/// </summary>
public class PhysicsManager : Component
{
    /// <summary>Seconds of frame time not yet simulated; may go down to minus half a fixed step.</summary>
    public float timer;

    protected override void Update()
    {
        var physics = GameObject.World.Physics;
        if (physics.AutoSimulation) return;
        timer += Time.deltaTime;
        float step = Time.fixedDeltaTime;
        if (step <= 0f) return;
        while (timer >= 0.5f * step)
        {
            timer -= step;
            physics.Simulate(0.5f * step);
        }
    }
}
