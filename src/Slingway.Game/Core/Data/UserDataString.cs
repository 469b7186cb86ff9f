namespace Slingway.Game.Core.Data;

/// <summary>
/// A stored string with a default. An empty value does not count as cached, so it is read from the store again on
/// every access until a non-empty value is read or written.
/// </summary>
public sealed class UserDataString
{
    private readonly string _name;
    private readonly string _defaultValue;
    private string? _value;
    private int _generation;

    public UserDataString(string name, string defaultValue)
    {
        _name = name;
        _defaultValue = defaultValue ?? "";
    }

    public string Name => _name;

    public string DefaultValue => _defaultValue;

    public string Value
    {
        get
        {
            var manager = UserDataManager.Instance;
            if (_generation != manager.Generation) (_value, _generation) = (null, manager.Generation);
            if (string.IsNullOrEmpty(_value))
                _value = manager.LoadString(_name, _defaultValue);
            return _value;
        }
        set
        {
            var manager = UserDataManager.Instance;
            (_value, _generation) = (value ?? "", manager.Generation);
            manager.Save(_name, _value);
        }
    }

    public override string ToString() => $"{_name}={Value}";
}
