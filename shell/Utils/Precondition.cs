using System.Diagnostics.CodeAnalysis;

namespace Zelvo.Core.Utils;

/// <summary>The shared argument checks of the reporting and shell code.</summary>
public static class Precondition
{
    public const string DefaultMessage = "Object is null";

    /// <summary>Returns <paramref name="o"/>, or fails with "Object is null" when it is null.</summary>
    public static T CheckNotNull<T>([NotNull] T? o) where T : class => CheckNotNull(o, DefaultMessage);

    /// <summary>Returns <paramref name="o"/>, or fails with <paramref name="errorMessage"/> when it is null.</summary>
    public static T CheckNotNull<T>([NotNull] T? o, string errorMessage) where T : class
    {
        if (o is null) throw new ArgumentNullException(paramName: null, message: errorMessage);
        return o;
    }
}
