/// <summary>The base of components that act on one path.</summary>
public abstract class UsePath : Component
{
    public Path? pathV;
}
