namespace Slingway.Game.Core.Data;

/// <summary>A stored boolean (1 or 0 in the store; any integer above 0 reads true), cached from its first use.</summary>
public sealed class UserDataBool
{
    private readonly string _name;
    private readonly bool _defaultValue;
    private bool? _value;

    public UserDataBool(string name, bool defaultValue)
    {
        _name = name;
        _defaultValue = defaultValue;
    }

    public string Name => _name;

    public bool DefaultValue => _defaultValue;

    public bool Value
    {
        get => _value ??= UserDataManager.Instance.LoadBool(_name, _defaultValue);
        set
        {
            _value = value;
            UserDataManager.Instance.Save(_name, value);
        }
    }

    public override string ToString() => $"{_name}={Value}";
}
