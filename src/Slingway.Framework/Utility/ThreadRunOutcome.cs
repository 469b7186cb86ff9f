/*
 * Tells how a ThreadUtility run ended; only task targets yield Cancelled.
 */
namespace Slingway.Framework.Utility;

public enum ThreadRunOutcome
{
    Success,
    Failed,
    Aborted,
    Cancelled,
}
