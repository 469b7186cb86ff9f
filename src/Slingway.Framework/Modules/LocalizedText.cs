namespace Slingway.Framework.Modules;

/// <summary>
/// A translation key whose <see cref="Value"/> is its text in the active language, recomputed after
/// <see cref="MarkDirty"/>. Without a localization service the key itself is shown.
/// </summary>
public sealed class LocalizedText
{
    private string key;
    private string? cachedValue;

    public LocalizedText() : this(string.Empty)
    {
    }

    public LocalizedText(string key)
    {
        this.key = key ?? string.Empty;
    }

    public string Key
    {
        get => key;
        set
        {
            key = value ?? string.Empty;
            MarkDirty();
        }
    }

    public string Value => cachedValue ??= Resolve();

    /// <summary>Raised when the value was recomputed after being marked dirty.</summary>
    public event Action<LocalizedText>? ValueUpdated;

    /// <summary>Drops the cached value; the next read (and <see cref="ValueUpdated"/>) carry the fresh one.</summary>
    public void MarkDirty()
    {
        cachedValue = null;
        if (ValueUpdated is not null)
        {
            cachedValue = Resolve();
            ValueUpdated(this);
        }
    }

    public override string ToString() => Value;

    private string Resolve() => new LocalizedEntry(key).Value;
}
