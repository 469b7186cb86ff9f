using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Core.Data;

/// <summary>
/// A stored local date-time (whole seconds). When nothing readable is stored, the first read fixes the value to the
/// current <see cref="ServerTime"/> and stores it at once.
/// </summary>
public sealed class UserDataDateTime
{
    private readonly string _name;
    private DateTime? _value;
    private int _generation;

    public UserDataDateTime(string name) => _name = name;

    public string Name => _name;

    public DateTime Value
    {
        get
        {
            var manager = UserDataManager.Instance;
            if (_generation != manager.Generation) (_value, _generation) = (null, manager.Generation);
            if (_value is { } cached)
                return cached;
            _value = manager.LoadDateTime(_name);
            if (_value is { } stored)
                return stored;
            Value = ServerTime.Time;
            return _value!.Value;
        }
        set
        {
            // Cache what the store keeps, so this object and a fresh one agree to the second.
            var manager = UserDataManager.Instance;
            (_value, _generation) = (Truncate(value), manager.Generation);
            manager.Save(_name, value);
        }
    }

    private static DateTime Truncate(DateTime time)
    {
        if (time.Kind == DateTimeKind.Utc)
            time = time.ToLocalTime();
        return new DateTime(time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, DateTimeKind.Local);
    }

    public override string ToString() => $"{_name}={Value}";
}
