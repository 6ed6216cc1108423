namespace FourSides.Engine;

/// <summary>The per-user folder where the application keeps its files.</summary>
public interface IDataFolder
{
    string Path { get; }
}
