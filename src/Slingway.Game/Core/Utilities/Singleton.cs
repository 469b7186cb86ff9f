using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// A plain process-wide instance made with the parameterless constructor on first use. It lives in the
/// <see cref="Registry"/>, so resetting the registry starts it afresh.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    public static T Instance => Registry.GetOrCreate(() => new T());
}
