/*
 * Taps a toggle in an interface scene and checks its state, its checkmark and the values it
 * reports.
 */
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void A_tap_flips_the_toggle_and_shows_or_hides_its_checkmark()
    {
        using var scene = new InterfaceScene();
        var box = scene.ImageBox("toggle", 100, 100, 40, 40);
        var toggle = box.AddComponent<Toggle>();
        var checkmark = scene.ImageBox("check", 5, 5, 30, 30, box).GetComponent<Image>()!;
        toggle.Checkmark = checkmark;
        var reported = new List<bool>();
        toggle.ValueChanged.AddListener(reported.Add);
        // The toggle starts off, so the checkmark must be hidden before any tap.
        Assert.False(checkmark.Enabled);

        // The middle of the 40 by 40 box, which the checkmark also covers.
        scene.Tap(120, 120);
        Assert.True(toggle.IsOn);
        Assert.True(checkmark.Enabled);

        scene.Tap(120, 120);
        Assert.False(toggle.IsOn);
        Assert.False(checkmark.Enabled);
        Assert.Equal([true, false], reported);
    }
}
