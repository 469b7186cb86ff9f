namespace Slingway.Engine.UI.Typography;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to stay inside the rectangle's width.</summary>
    Wrap = 0,
    /// <summary>Lines run past the rectangle; only explicit line breaks start new lines.</summary>
    Overflow = 1,
}
