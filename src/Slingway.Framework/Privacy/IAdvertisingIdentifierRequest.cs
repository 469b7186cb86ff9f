namespace Slingway.Framework.Privacy;

/// <summary>The platform call that asks whether the player allows tracking by advertising identifier.</summary>
public interface IAdvertisingIdentifierRequest
{
    /// <summary>
    /// Starts the request; <paramref name="answer"/> later receives whether tracking is enabled. Answers false
    /// at once when this platform cannot make the request.
    /// </summary>
    bool TryRequest(Action<bool> answer);
}
