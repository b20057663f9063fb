/*
 * Checks Options, the typed layer over LocalOptions: reads with their defaults, writes converted
 * to the option's type, and change listeners. Options reaches the store only after LocalOptions
 * has been initialised, so whether a test calls Initialize decides which behaviour it sees.
 * Listeners add a line to a shared list for each call, and comparing the whole list checks their
 * order, number and arguments together. The last test compares the option enum with the type and
 * default tables.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Localization;

namespace Tidepool.Orvik.Tests.Core.Options;

public sealed class OptionsTests : IDisposable
{
    private readonly StringsTestDevice _device = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _device.Dispose();

    private string OptionsPath => Path.Combine(_device.PersistentData, LocalOptions.OPTIONS_FILE_NAME);

    [Fact]
    public void Before_the_store_is_initialised_every_read_gives_the_default_and_writes_are_dropped()
    {
        File.WriteAllText(OptionsPath, "GFX_QUALITY=3\n");
        var options = global::Orvik.Options.Get();
        // The file says 3, but the store has not read it. The caller's default is returned, or the
        // type's own 0 when none is given.
        Assert.Equal(2, options.GetValue(Option.GFX_QUALITY, 2));
        Assert.Equal(0, options.GetValue<int>(Option.GFX_QUALITY));
        Assert.Null(options.GetOption(Option.SOUND));
        // Answers true before initialising although the file has no LOCALE; once the store is
        // loaded the same question gives false.
        Assert.True(options.HasOption(Option.LOCALE));
        options.RegisterGlobalChangedListener(Record);
        options.SetValue(Option.SOUND, false);
        // A dropped write is silent as well: the listener registered above is not called.
        Assert.Empty(_calls);
        Assert.Equal("GFX_QUALITY=3\n", File.ReadAllText(OptionsPath));
    }

    [Fact]
    public void After_initialising_reads_go_through_the_store_with_the_defaults_map_for_absent_options()
    {
        File.WriteAllText(OptionsPath, "GFX_QUALITY=3\nsound=off\n");
        LocalOptions.Get().Initialize();
        var options = global::Orvik.Options.Get();
        Assert.Equal(3, options.GetValue(Option.GFX_QUALITY, 2));
        Assert.Equal(3, options.GetValue<int>(Option.GFX_QUALITY));
        // The file's "sound" is a different key from SOUND, so this true comes from the defaults
        // map.
        Assert.True(options.GetValue<bool>(Option.SOUND));
        Assert.Equal(0.85f, options.GetValue<float>(Option.SOUND_VOLUME));
        // A default given by the caller goes before the map, so the result is 0.3 and not 0.85.
        Assert.Equal(0.3f, options.GetValue(Option.SOUND_VOLUME, 0.3f));
        Assert.Equal(0L, options.GetValue<long>(Option.LOCAL_TUTORIAL_PROGRESS));
        Assert.Null(options.GetValue<string>(Option.LOCALE));
        Assert.False(options.HasOption(Option.LOCALE));
        // SOUND is not stored under this spelling but has a default, and counts as present. LOCALE
        // has neither and does not.
        Assert.True(options.HasOption(Option.SOUND));
    }

    [Fact]
    public void Setting_a_value_stores_it_as_the_option_type_writes_the_file_and_tells_the_listeners()
    {
        LocalOptions.Get().Initialize();
        var options = global::Orvik.Options.Get();
        var user = new object();
        Assert.True(options.RegisterChangedListener(Option.SOUND_VOLUME, Record, user));
        Assert.True(options.RegisterGlobalChangedListener(Record));

        // The first call reports the default 0.85 as the previous value, with existed False
        // because nothing was stored. The equal second call is silent. The int 1 becomes the float
        // 1 and reports 0.25 with existed True. "yes" for MUSIC leaves neither a call nor a line
        // in the file, and the int 5 is stored as a long. Listeners of the option run before the
        // global ones.
        options.SetValue(Option.SOUND_VOLUME, 0.25f);
        options.SetValue(Option.SOUND_VOLUME, 0.25f);
        options.SetValue(Option.SOUND_VOLUME, 1);
        options.SetValue(Option.MUSIC, "yes");
        options.SetValue(Option.LOCAL_TUTORIAL_PROGRESS, 5);

        Assert.Equal(
        [
            "SOUND_VOLUME 0.85 False user", "SOUND_VOLUME 0.85 False -",
            "SOUND_VOLUME 0.25 True user", "SOUND_VOLUME 0.25 True -",
            "LOCAL_TUTORIAL_PROGRESS 0 False -",
        ], _calls);
        Assert.Equal(1f, options.GetValue<float>(Option.SOUND_VOLUME));
        Assert.Equal(5L, LocalOptions.Get().GetLong("LOCAL_TUTORIAL_PROGRESS"));
        Assert.Equal("LOCAL_TUTORIAL_PROGRESS=5\nSOUND_VOLUME=1\n", File.ReadAllText(OptionsPath));

        // Hides the class's own Record within this test, so that "user" appears only when the very
        // object that was registered comes back.
        void Record(Option option, object? prevValue, bool existed, object? userData) =>
            _calls.Add($"{option} {System.Convert.ToString(prevValue, System.Globalization.CultureInfo.InvariantCulture)} {existed} {(userData == user ? "user" : "-")}");
    }

    [Fact]
    public void Listeners_are_registered_once_and_may_change_the_lists_while_called()
    {
        var options = global::Orvik.Options.Get();
        var user = new object();
        // A registration is the callback together with its user data: the same pair again is
        // refused, while the same callback with other data is accepted.
        Assert.True(options.RegisterChangedListener(Option.HUD, Record));
        Assert.False(options.RegisterChangedListener(Option.HUD, Record));
        Assert.True(options.RegisterChangedListener(Option.HUD, Record, user));
        Assert.True(options.RegisterChangedListener(Option.HUD, SelfRemoving));
        Assert.True(options.RegisterGlobalChangedListener(Record));
        Assert.False(options.RegisterGlobalChangedListener(Record));

        options.FireChangedEvent(Option.HUD, true, false);
        // SelfRemoving takes itself off the list while it is being called, and the global listener
        // after it still runs. It is missing from the next round.
        Assert.Equal(["HUD True False -", "HUD True False user", "removing", "HUD True False -"], _calls);

        _calls.Clear();
        options.FireChangedEvent(Option.HUD, false, true);
        Assert.Equal(["HUD False True -", "HUD False True user", "HUD False True -"], _calls);

        // Without user data only the plain registration is removed, so the second attempt fails
        // although Record is still registered with the user object.
        Assert.True(options.UnregisterChangedListener(Option.HUD, Record));
        Assert.False(options.UnregisterChangedListener(Option.HUD, Record));
        Assert.False(options.UnregisterChangedListener(Option.CURSOR, Record));
        _calls.Clear();
        // Tells the remaining listeners once more, with 7 as the previous value and existed True,
        // and then drops the option's own. The event after it reaches just the global listener.
        options.RemoveListeners(Option.HUD, 7);
        options.FireChangedEvent(Option.HUD, 8, false);
        Assert.Equal(["HUD 7 True user", "HUD 7 True -", "HUD 8 False -"], _calls);
        Assert.True(options.UnregisterGlobalChangedListener(Record));
        Assert.False(options.UnregisterGlobalChangedListener(Record));

        void SelfRemoving(Option option, object? prevValue, bool existed, object? userData)
        {
            _calls.Add("removing");
            options.UnregisterChangedListener(Option.HUD, SelfRemoving);
        }
    }

    [Fact]
    public void Every_option_has_a_type_and_its_attribute_agrees_with_the_tables()
    {
        var options = global::Orvik.Options.Get();
        foreach (var option in Enum.GetValues<Option>())
        {
            // Single throws unless the option has exactly one description attribute, so a new enum
            // member without one fails here.
            var attribute = typeof(Option).GetField(option.ToString())!.GetCustomAttributes(typeof(OptionDescriptionAttribute), false).Cast<OptionDescriptionAttribute>().Single();
            Assert.Equal(OptionDataTables.s_typeMap[option], attribute.DataType);
            Assert.Equal(attribute.DataType, options.GetOptionType(option));
            // Options without a default are passed over, and GFX_QUALITY is left out of the
            // comparison of defaults.
            if (OptionDataTables.s_defaultsMap.TryGetValue(option, out var value) && option != Option.GFX_QUALITY)
            {
                Assert.Equal(value, attribute.Value);
            }
        }
        // Adding or removing an option means changing these counts along with the tables.
        Assert.Equal(31, OptionDataTables.s_typeMap.Count);
        Assert.Equal(15, OptionDataTables.s_defaultsMap.Count);
        Assert.Null(options.GetOptionType((Option)99));
        // An undefined option gives null and one error. As this is the whole list, the lookups in
        // the loop above logged none.
        Assert.Equal(["Options.GetOptionType() - 99 does not have an option type!"], _device.Lines("System", LogKind.Error));
    }

    /// <summary>
    /// Numbers are written in the invariant form so that the expected text does not depend on the
    /// machine's language. Null user data shows as "-".
    /// </summary>
    private void Record(Option option, object? prevValue, bool existed, object? userData) =>
        _calls.Add($"{option} {System.Convert.ToString(prevValue, System.Globalization.CultureInfo.InvariantCulture)} {existed} {(userData is null ? "-" : "user")}");
}
