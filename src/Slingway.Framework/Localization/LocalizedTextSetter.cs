using Slingway.Framework.Logging;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>Raises <see cref="textChanged"/> with the localized text's value; migrates the former plain key field.</summary>
public class LocalizedTextSetter : LocalizedTextComponent
{
    /// <summary>The key as content stored it before localized texts existed; moved into <see cref="LocalizedTextComponent.localizedText"/>.</summary>
    public string localizedStringKey = string.Empty;

    public event Action<string>? textChanged;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(localizedStringKey))
        {
            if (string.IsNullOrEmpty(localizedText.Key))
            {
                localizedText = new LocalizedText(localizedStringKey);
                localizedStringKey = string.Empty;
            }
            else
            {
                Log.ErrorFormat("LocalizedTextSetter contains legacy localization key ({0}), but it cannot be restored to " +
                                "already filled localizedText ({1}).", localizedStringKey, localizedText.Key);
            }
        }
        base.Start();
    }

    protected override void TextUpdated() => textChanged?.Invoke(localizedText.Value);
}
