namespace Slingway.Framework.Utility;

/// <summary>How a method run by <see cref="ThreadUtility"/> ended; <see cref="Text"/> is the logged result.</summary>
public readonly record struct ThreadRunResult(ThreadRunOutcome Outcome, string Text, Exception? Exception)
{
    public bool Success => Outcome == ThreadRunOutcome.Success;
}
