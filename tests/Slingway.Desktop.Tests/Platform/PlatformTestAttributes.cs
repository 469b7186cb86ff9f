namespace Slingway.Desktop.Tests.Platform;

/// <summary>Cases that only hold on Linux; skipped, with the reason, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux folder conventions; this is not Linux";
    }
}

/// <summary>Cases that need a POSIX shell; skipped, with the reason, on Windows.</summary>
public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs a POSIX shell script; this is Windows";
    }
}

/// <summary>A test that reads an environment variable the test script sets; skipped, with the reason, without it.</summary>
public sealed class EnvironmentFactAttribute : FactAttribute
{
    public EnvironmentFactAttribute(string variable)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable)))
            Skip = $"{variable} is not set (.ci/run sets it)";
    }
}
