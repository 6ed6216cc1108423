/// <summary>Something that holds a value that can be read and set.</summary>
public interface IValue<T>
{
    T value { get; set; }
}

/// <summary>A component driven by one float value (bars, gauges).</summary>
public abstract class FloatValue : Component, IValue<float>
{
    public abstract float value { get; set; }
}
