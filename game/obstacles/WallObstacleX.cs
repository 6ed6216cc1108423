/// <summary>The base of the wall groups: elements of the gate system drawn by the decrease rule.</summary>
public abstract class WallObstacleX : MultXSysytem
{
    public override SysValueType valueType => SysValueType.decrease;

    /// <summary>Sets a wall's number when the wall exists.</summary>
    protected static void SetWall(WallObstacleObj? wall, int value)
    {
        if (wall != null) wall.num = value;
    }

    protected static int WallNumber(WallObstacleObj? wall) => wall != null ? wall.number : 0;
}

/// <summary>A single wall carrying the drawn number.</summary>
public class WallObstacleX1 : WallObstacleX
{
    public WallObstacleObj? wallObstacle1;

    public int wallNumber1 { get => WallNumber(wallObstacle1); set => SetWall(wallObstacle1, value); }

    public override void SetValue(int start) => wallNumber1 = start;

    /// <summary>Three faces stay free: the best offer costs nothing.</summary>
    public override int CountAfter(int count, int value1) => count;
}

/// <summary>Three walls: one carries the drawn number, the two others cost up to 50 more.</summary>
public class WallObstacleX3 : WallObstacleX
{
    public WallObstacleObj? wallObstacle1;
    public WallObstacleObj? wallObstacle2;
    public WallObstacleObj? wallObstacle3;

    public int wallNumber1 { get => WallNumber(wallObstacle1); set => SetWall(wallObstacle1, value); }
    public int wallNumber2 { get => WallNumber(wallObstacle2); set => SetWall(wallObstacle2, value); }
    public int wallNumber3 { get => WallNumber(wallObstacle3); set => SetWall(wallObstacle3, value); }

    /// <summary>The fourth face stays free: the best offer costs nothing.</summary>
    public override int CountAfter(int count, int value1) => count;

    public override void SetValue(int start)
    {
        wallNumber1 = Rand.Range(start - 50, start);
        wallNumber2 = Rand.Range(start - 50, start);
        wallNumber3 = Rand.Range(start - 50, start);
        switch (Rand.Range(0, 3))
        {
            case 0: wallNumber1 = start; break;
            case 1: wallNumber2 = start; break;
            default: wallNumber3 = start; break;
        }
    }
}

/// <summary>Four walls, every one costing at least 1: one carries min(-1, drawn number), the others up to 35 more.</summary>
public class WallObstacleX4 : WallObstacleX
{
    public WallObstacleObj? wallObstacle1;
    public WallObstacleObj? wallObstacle2;
    public WallObstacleObj? wallObstacle3;
    public WallObstacleObj? wallObstacle4;

    public int wallNumber1 { get => WallNumber(wallObstacle1); set => SetWall(wallObstacle1, value); }
    public int wallNumber2 { get => WallNumber(wallObstacle2); set => SetWall(wallObstacle2, value); }
    public int wallNumber3 { get => WallNumber(wallObstacle3); set => SetWall(wallObstacle3, value); }
    public int wallNumber4 { get => WallNumber(wallObstacle4); set => SetWall(wallObstacle4, value); }

    /// <summary>Every face is walled: the best offer is the cheapest wall, which costs at least 1.</summary>
    public override int CountAfter(int count, int value1) => count + Math.Min(-1, value1);

    public override void SetValue(int start)
    {
        int a = Math.Min(-1, start);
        wallNumber1 = Draw(a);
        wallNumber2 = Draw(a);
        wallNumber3 = Draw(a);
        wallNumber4 = Draw(a);
        switch (Rand.Range(0, 4))
        {
            case 0: wallNumber1 = a; break;
            case 1: wallNumber2 = a; break;
            case 2: wallNumber3 = a; break;
            default: wallNumber4 = a; break;
        }
    }

    private static int Draw(int a)
    {
        int v = Rand.Range(a - 35, a);
        return a < -20 ? v / 5 * 5 : v;
    }
}
