namespace Slingway.Game.Core.Data;

/// <summary>A stored float with a default, cached from its first read or write.</summary>
public sealed class UserDataFloat
{
    private readonly string _name;
    private readonly float _defaultValue;
    private float? _value;

    public UserDataFloat(string name, float defaultValue)
    {
        _name = name;
        _defaultValue = defaultValue;
    }

    public string Name => _name;

    public float DefaultValue => _defaultValue;

    public float Value
    {
        get => _value ??= UserDataManager.Instance.LoadFloat(_name, _defaultValue);
        set
        {
            _value = value;
            UserDataManager.Instance.Save(_name, value);
        }
    }

    public override string ToString() => $"{_name}={Value}";
}
