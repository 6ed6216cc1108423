using System.Collections;
using FourSides.Engine;

namespace Zelvo.Core.StartApplication;

/// <summary>A resource the application needs before it can start.</summary>
public interface IRequiredResource
{
    /// <summary>True while the resource still has to be loaded.</summary>
    bool NeedToBeLoaded();

    /// <summary>A routine that loads the resource; it may write its progress into <paramref name="statusText"/>.</summary>
    IEnumerator Load(UiText statusText);
}
