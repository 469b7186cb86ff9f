namespace Slingway.Game.Core.Data;

/// <summary>A stored integer with a default; the value is cached from its first read or write.</summary>
public sealed class UserDataInt
{
    private readonly string _name;
    private readonly int _defaultValue;
    private int? _value;
    private int _generation;

    public UserDataInt(string name, int defaultValue)
    {
        _name = name;
        _defaultValue = defaultValue;
    }

    public string Name => _name;

    public int DefaultValue => _defaultValue;

    /// <summary>The cached value, else the stored value or the default (which is not written).</summary>
    public int Value
    {
        get
        {
            var manager = UserDataManager.Instance;
            if (_generation != manager.Generation) (_value, _generation) = (null, manager.Generation);
            return _value ??= manager.LoadInt(_name, _defaultValue);
        }
        set
        {
            var manager = UserDataManager.Instance;
            (_value, _generation) = (value, manager.Generation);
            manager.Save(_name, value);
        }
    }

    /// <summary>Removes the key from the store; this object keeps its cached value.</summary>
    public void Clear() => UserDataManager.Instance.DeleteKey(_name);

    public override string ToString() => $"{_name}={Value}";
}
