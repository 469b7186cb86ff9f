/*
 * Caches one float of UserDataManager per Generation, so a wipe makes the next read load it again.
 */
namespace Slingway.Game.Core.Data;

/// <summary>A stored float with a default, cached from its first read or write.</summary>
public sealed class UserDataFloat
{
    private readonly string _name;
    private readonly float _defaultValue;
    private float? _value;
    private int _generation;

    public UserDataFloat(string name, float defaultValue)
    {
        _name = name;
        _defaultValue = defaultValue;
    }

    public string Name => _name;

    public float DefaultValue => _defaultValue;

    public float Value
    {
        get
        {
            var manager = UserDataManager.Instance;
            if (_generation != manager.Generation) (_value, _generation) = (null, manager.Generation);
            // A default returned for a missing or unreadable entry is cached too, but not written
            // to the store.
            return _value ??= manager.LoadFloat(_name, _defaultValue);
        }
        set
        {
            var manager = UserDataManager.Instance;
            (_value, _generation) = (value, manager.Generation);
            // After WipeAll the manager drops this write, yet the cache still returns the new
            // value.
            manager.Save(_name, value);
        }
    }

    public override string ToString() => $"{_name}={Value}";
}
