namespace Slingway.Game.Core.Data;

/// <summary>
/// A stored enumeration member, kept by its name. A missing key or a name that is not a member reads as the
/// member with the lowest value.
/// </summary>
public sealed class UserDataEnum<T> where T : struct, Enum
{
    private readonly string _name;
    private bool hasValue;
    private T _value;
    private int _generation;

    public UserDataEnum(string name) => _name = name;

    public string Name => _name;

    public T Value
    {
        get
        {
            var manager = UserDataManager.Instance;
            if (!hasValue || _generation != manager.Generation)
            {
                _generation = manager.Generation;
                _value = manager.LoadEnum<T>(_name);
                hasValue = true;
            }
            return _value;
        }
        set
        {
            var manager = UserDataManager.Instance;
            (_value, hasValue, _generation) = (value, true, manager.Generation);
            manager.Save(_name, value);
        }
    }

    public override string ToString() => $"{_name}={Value}";
}
