using System.Runtime.CompilerServices;

namespace Slingway.Framework.Localization;

/// <summary>The system's ICU, which display text needs, loaded ahead of its first use.</summary>
public static class NativeText
{
    /// <summary>Finds and loads ICU now (safe on any thread); a failure is reported where text first needs it.</summary>
    public static void Preload() => RuntimeHelpers.RunClassConstructor(typeof(IcuNative).TypeHandle);
}
