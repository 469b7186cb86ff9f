namespace Slingway.Engine.UI.Typography;

public enum TextRunKind
{
    /// <summary>Characters of the source text, drawn with the run's style.</summary>
    Text = 0,
    /// <summary>An inline sprite, by index or by name.</summary>
    Sprite = 1,
}
