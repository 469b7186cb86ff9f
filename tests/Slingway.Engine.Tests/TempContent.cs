/*
 * Makes a uniquely named folder under the system temp path, lets chained With calls fill it with
 * text files, and deletes it on Dispose.
 */
namespace Slingway.Engine.Tests;

/// <summary>A throwaway content folder for one test.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Root is already set.
    /// </summary>
    public TempContent() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "slingway-content-" + Guid.NewGuid().ToString("N"));

    public TempContent With(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
