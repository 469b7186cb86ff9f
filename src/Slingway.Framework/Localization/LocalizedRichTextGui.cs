using Slingway.Engine.UI;

namespace Slingway.Framework.Localization;

/// <summary>Writes the localized text's value into the UI text of its object, reordered for right-to-left scripts.</summary>
public class LocalizedRichTextGui : LocalizedTextComponent
{
    private Text? text;

    protected override void TextUpdated()
    {
        text ??= GameObject.GetComponent<Text>();
        if (text != null) text.Value = DisplayText.Of(localizedText.Value);
    }
}
