namespace Slingway.Framework.Privacy;

/// <summary>The desktop has no advertising identifier: the request can never be made.</summary>
public sealed class UnavailableAdvertisingIdentifierRequest : IAdvertisingIdentifierRequest
{
    public bool TryRequest(Action<bool> answer) => false;
}
