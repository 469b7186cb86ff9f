namespace Slingway.Engine.Resources;

/// <summary>Finds the authored content folder: $SLINGWAY_CONTENT, then "content" beside the program, then up from the working directory.</summary>
public static class ContentLocator
{
    public const string EnvironmentVariable = "SLINGWAY_CONTENT";

    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);

        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
