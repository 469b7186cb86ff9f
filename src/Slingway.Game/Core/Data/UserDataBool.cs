/*
 * Keeps one named flag in memory in front of UserDataManager: a read asks the manager only when
 * nothing is cached for its current Generation, and a write updates the cache and then the
 * manager.
 */
namespace Slingway.Game.Core.Data;

/// <summary>A stored boolean (1 or 0 in the store; any integer above 0 reads true), cached from its first use.</summary>
public sealed class UserDataBool
{
    private readonly string _name;
    private readonly bool _defaultValue;
    private bool? _value;
    private int _generation;

    public UserDataBool(string name, bool defaultValue)
    {
        _name = name;
        _defaultValue = defaultValue;
    }

    public string Name => _name;

    public bool DefaultValue => _defaultValue;

    public bool Value
    {
        get
        {
            var manager = UserDataManager.Instance;
            // A wipe raises Generation, so a value cached at 0 is dropped once the manager is at
            // 1.
            if (_generation != manager.Generation) (_value, _generation) = (null, manager.Generation);
            return _value ??= manager.LoadBool(_name, _defaultValue);
        }
        set
        {
            var manager = UserDataManager.Instance;
            (_value, _generation) = (value, manager.Generation);
            manager.Save(_name, value);
        }
    }

    public override string ToString() => $"{_name}={Value}";
}
