using Slingway.Framework.Privacy;

namespace Slingway.Framework.Tests.Privacy;

/// <summary>A consent view whose answer the test decides; records every time it was shown.</summary>
internal sealed class ScriptedConsentView(ConsentType supported, Func<IReadOnlyList<(ConsentType Type, ConsentStatus Status)>, Task<ConsentViewResult>> answer)
    : IConsentView
{
    public ConsentType SupportedConsentTypes { get; } = supported;

    public Task<ConsentViewResult> Show(IReadOnlyList<(ConsentType Type, ConsentStatus Status)> statuses) => answer(statuses);

    /// <summary>An answer giving every asked type the status.</summary>
    public static Func<IReadOnlyList<(ConsentType Type, ConsentStatus Status)>, Task<ConsentViewResult>> Answering(
        ConsentStatus status, List<string> shown, string name) => statuses =>
    {
        shown.Add(name + ":" + string.Join(",", statuses.Select(s => s.Type)));
        return Task.FromResult(new ConsentViewResult(statuses.Select(s => (s.Type, status)).ToArray()));
    };
}
