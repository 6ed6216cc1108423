/// <summary>
/// Marks a field that an authoring view shows but does not let one edit (a built result kept for inspection,
/// such as a generated mesh). It changes nothing in the game.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ReadOnlyAttribute : Attribute
{
}
