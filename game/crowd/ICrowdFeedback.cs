/// <summary>
/// What the screen shows of the crowd's run: gates taken, walls met, clashes with an enemy group, a beaten group
/// joining, a stickman joining. The level's feedback implements it and hangs itself on its crowd while it is
/// enabled (<see cref="Crowd.feedback"/>); the crowd and what it meets report here and never reach the screen.
/// </summary>
public interface ICrowdFeedback
{
    void GateTaken(MultXTypeValue gate, StickmanLeader leader);
    void WallHit(WallObstacleObj wall, Crowd crowd);
    void WallTook(WallObstacleObj wall, Crowd crowd);
    void Clash(Vector3 at, Crowd crowd, EnemyStickman enemy);
    void Joined(int count, Crowd crowd);
    void StickmanAdded(Stickman stickman);
}
