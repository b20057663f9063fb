namespace Orvik;

/// <summary>
/// Typed access to the local options by <see cref="Option"/>, kept in <see cref="LocalOptions"/> under the
/// option's name, with change listeners. Until the store is initialised every read gives the default.
/// </summary>
public partial class Options
{
    private static Options? s_instance;

    /// <summary>Told of an option's new value: the value before it, and whether one was stored before.</summary>
    public delegate void ChangedCallback(Option option, object? prevValue, bool existed, object? userData);

    public static Options Get() => s_instance ??= new Options();

    public Type? GetOptionType(Option option)
    {
        if (OptionDataTables.s_typeMap.TryGetValue(option, out var type))
        {
            return type;
        }
        Log.System.Error("Options.GetOptionType() - {0} does not have an option type!", option);
        return null;
    }

    /// <summary>Whether the option has a value, stored or default; true for every option before the store is initialised.</summary>
    public bool HasOption(Option option) => !Store.IsInitialized || GetOption(option) is not null;

    /// <summary>The stored value, else the option's default; none before the store is initialised.</summary>
    public object? GetOption(Option option)
    {
        if (!Store.IsInitialized)
        {
            return null;
        }
        var key = option.ToString();
        return Store.Has(key) ? Store.Get<object>(key) : OptionDataTables.s_defaultsMap.GetValueOrDefault(option);
    }

    public T GetValue<T>(Option option) => TryConvert<T>(GetOption(option), out var value) ? value : default!;

    /// <summary>The stored value, or <paramref name="defValue"/> when nothing is stored.</summary>
    public T GetValue<T>(Option option, T defValue)
    {
        if (!Store.IsInitialized)
        {
            return defValue;
        }
        var key = option.ToString();
        return Store.Has(key) && TryConvert<T>(Store.Get<object>(key), out var value) ? value : defValue;
    }

    /// <summary>Stores the value as the option's type and tells the listeners when it changed.</summary>
    /// <remarks>Before the store is initialised nothing is stored: the load would drop it.</remarks>
    public void SetValue(Option option, object obj)
    {
        if (!Store.IsInitialized || GetOptionType(option) is not { } type || !TryConvert(obj, type, out var value))
        {
            return;
        }
        var key = option.ToString();
        var existed = Store.Has(key);
        var prevVal = GetOption(option);
        if (existed && Equals(prevVal, value))
        {
            return;
        }
        if (!Store.Set(key, value))
        {
            return;
        }
        FireChangedEvent(option, prevVal, existed);
    }

    /// <summary>Forgets the facade and its listeners, for a fresh start in tests.</summary>
    internal static void Reset() => s_instance = null;

    private static LocalOptions Store => LocalOptions.Get();

    private static bool TryConvert<T>(object? value, out T result)
    {
        if (TryConvert(value, typeof(T), out var converted) && converted is T typed)
        {
            result = typed;
            return true;
        }
        result = default!;
        return false;
    }

    // Defaults and given values may be of a neighbouring numeric type (an int default of a long option).
    private static bool TryConvert(object? value, Type type, out object result)
    {
        result = null!;
        if (value is null)
        {
            return false;
        }
        if (type.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        if (value is not IConvertible)
        {
            return false;
        }
        try
        {
            result = Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception error) when (error is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }
}
