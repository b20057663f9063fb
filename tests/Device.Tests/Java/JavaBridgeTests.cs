using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests.Java;

public class JavaBridgeTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(33)]
    public void An_android_device_reports_its_api_level_as_Build_VERSION_SDK_INT(int apiLevel)
    {
        var bridge = JavaBridge.ForDevice(new DeviceProfile { AndroidApiLevel = apiLevel });

        // The dollar sign is Java's binary form for a nested class, here VERSION inside Build.
        Assert.Equal(apiLevel, bridge.FindClass("android.os.Build$VERSION").GetStatic<int>("SDK_INT"));
    }

    [Fact]
    public void Other_platforms_have_no_java_classes()
    {
        var bridge = JavaBridge.ForDevice(DeviceProfile.Named("ios"));

        Assert.False(bridge.TryFindClass(JavaBridge.BuildVersionClass, out _));
        // FindClass throws for the same lookup that TryFindClass answers with false.
        var error = Assert.Throws<JavaException>(() => bridge.FindClass(JavaBridge.BuildVersionClass));
        Assert.Equal("java.lang.ClassNotFoundException", error.JavaClassName);
    }

    [Fact]
    public void Registered_classes_carry_static_fields_and_methods_and_report_misuse_as_java_errors()
    {
        var bridge = new JavaBridge();
        var sdk = bridge.Register("com.example.Sdk");
        sdk.SetStatic("NAME", "sample");
        // Arguments arrive as objects, so the casts unbox them: 2 and 3 give 5.
        sdk.DefineStatic("add", args => (int)args[0]! + (int)args[1]!);

        // Registering a known name returns the existing class, so its members are not lost.
        Assert.Same(sdk, bridge.Register("com.example.Sdk"));
        Assert.Equal("sample", bridge.FindClass("com.example.Sdk").GetStatic<string>("NAME"));
        Assert.Equal(5, sdk.CallStatic<int>("add", 2, 3));
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => sdk.GetStatic<int>("MISSING")).JavaClassName);
        // NAME exists but holds a string, so reading it as int is a cast error and not a missing
        // field.
        Assert.Equal("java.lang.ClassCastException", Assert.Throws<JavaException>(() => sdk.GetStatic<int>("NAME")).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => sdk.CallStatic("missing")).JavaClassName);
    }
}
