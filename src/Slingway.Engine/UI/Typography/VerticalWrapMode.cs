namespace Slingway.Engine.UI.Typography;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
    Truncate = 0,
    /// <summary>Every line is shown, past the rectangle if need be.</summary>
    Overflow = 1,
}
