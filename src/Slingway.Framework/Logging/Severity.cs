namespace Slingway.Framework.Logging;

/// <summary>Severity of one message, and masks of severities for filters.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = Info | Warning | Error,
}
