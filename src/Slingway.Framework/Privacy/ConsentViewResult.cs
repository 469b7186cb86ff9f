namespace Slingway.Framework.Privacy;

/// <summary>What a consent view answered: the statuses it collected, or an error text.</summary>
public sealed class ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<(ConsentType Type, ConsentStatus Status)> consentsStatuses, string? error = null)
    {
        ConsentsStatuses = consentsStatuses;
        Error = error;
    }

    public string? Error { get; }

    public IReadOnlyList<(ConsentType Type, ConsentStatus Status)> ConsentsStatuses { get; }

    public bool IsSuccess => string.IsNullOrEmpty(Error);

    public static ConsentViewResult Failure(string error) => new([], error);
}
