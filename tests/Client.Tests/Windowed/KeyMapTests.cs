/*
 * Checks that the constants of Keys and the entries of KeyMap.Pairs match one to one, so a
 * constant added without its pair fails here.
 */
using System.Reflection;
using Tidepool.Engine.Input;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client.Tests.Windowed;

public class KeyMapTests
{
    [Fact]
    public void Every_key_code_is_read_from_exactly_one_distinct_raylib_key()
    {
        // GetRawConstantValue works on const fields only; a static readonly field in Keys would
        // make it throw.
        var codes = typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(field => (int)field.GetRawConstantValue()!).ToList();

        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal(codes.Order(), KeyMap.Pairs.Select(pair => pair.Key).Order());
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(pair => pair.RaylibKey).Distinct().Count());
    }
}
