/*
 * Checks that a test runs under the culture DeviceLanguageAttribute.CultureFor gives for its own
 * method, here found by reflection.
 */
using System.Globalization;
using System.Reflection;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests;

public sealed class DeviceLanguageTests
{
    [Fact]
    public void Each_test_runs_under_the_device_language_its_name_picks()
    {
        var self = MethodBase.GetCurrentMethod() as MethodInfo;
        Assert.Equal(DeviceLanguageAttribute.CultureFor(self!), CultureInfo.CurrentCulture.Name);
    }
}
