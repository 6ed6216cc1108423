namespace FourSides.Engine;

/// <summary>A wait the routine checks each frame after Update until it stops waiting.</summary>
public interface ICustomWait
{
    bool KeepWaiting { get; }
}
