namespace Slingway.Framework.Privacy;

/// <summary>The platform's own answer for the advertising-identifier consent.</summary>
public interface IAdvertisingIdentifierStatusData : IConsentStatusData;
