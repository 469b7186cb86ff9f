namespace Slingway.Engine.UI;

/// <summary>An ordered, named set of sprites that text draws inline through <c>&lt;sprite=N&gt;</c> and <c>&lt;sprite name=x&gt;</c>.</summary>
public sealed class SpriteAsset
{
    private readonly List<Sprite> sprites = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    public SpriteAsset(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites is null) return;
        foreach (var s in sprites) Add(s);
    }

    public string Name { get; }
    public int Count => sprites.Count;
    public Sprite this[int index] => sprites[index];

    /// <summary>Appends a sprite; a later sprite with an existing name takes that name over.</summary>
    public void Add(Sprite sprite)
    {
        byName[sprite.Name] = sprites.Count;
        sprites.Add(sprite);
    }

    public Sprite? Get(int index) => (uint)index < (uint)sprites.Count ? sprites[index] : null;

    public Sprite? Find(ReadOnlySpan<char> name)
    {
        var lookup = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(name, out int i) ? sprites[i] : null;
    }
}
