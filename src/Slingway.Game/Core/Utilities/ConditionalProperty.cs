namespace Slingway.Game.Core.Utilities;

/// <summary>A value that content can switch off: writes are kept only while <see cref="Enabled"/>.</summary>
public class ConditionalProperty<T>
{
    public bool Enabled;
    public T property;

    public ConditionalProperty()
    {
        property = default!;
    }

    public ConditionalProperty(bool enabled, T property)
    {
        Enabled = enabled;
        this.property = property;
    }

    public T Value
    {
        get => property;
        set
        {
            if (Enabled)
                property = value;
        }
    }
}
