/*
 * Checks that event states and variables survive being written as JSON and read back, and that
 * damaged or forbidden data is skipped or refused with a log line and never throws. EveryKind
 * supplies the sample state, device.Author turns it into an asset with its JSON texts, and an
 * emitter's LoadData(true) reads that asset. The tests that call ObjectJson directly set up the
 * static encoders through EngineJson.Init and reset them in a finally block, so that no later test
 * inherits them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orvik;
using Tidepool.Engine.Animation;

namespace Tidepool.Orvik.Tests.AnimEvents;

public class EventDataTests
{
    /// <summary>
    /// Nine events of nine classes, built anew on each call. The last one has the earliest time,
    /// 0.05, so a list read back in the written order would fail the sorting check.
    /// </summary>
    private static KinemoState[] EveryKind() =>
    [
        EventsDevice.State("Attack",
            new AudioEvent { normalizedTime = 0.1f, volume = 0.75f, audioClip = new ABObject { assetPath = "sounds,swing" } },
            new CameraShakeEvent { normalizedTime = 0.2f, amplitude = new Vector3(0.1f, 0.25f, 0) },
            new HitDetectEvent { normalizedTime = 0.3f, damageShape = HitDetectEvent.DamageShape.Box, boxSize = new Vector3(1.5f, 2, 3), from = new VarSceneObjects("Crates") { useVariable = true } },
            new MoveByEvent { normalizedTime = 0.4f, ease = EasingCurve.EaseType.EaseOutQuad, amount = new VarVector3 { value = new Vector3(0, 0, 1.25f) } },
            new BlueprintEvent { normalizedTime = 0.5f, blueprint = new ABObject { assetPath = "effects,spark" }, rotation = new VarQuaternion { value = new Quaternion(0, 0.5f, 0, 0.8660254f) } },
            new FunctionEvent { normalizedTime = 0.6f, functionName = "OnHit", paramType = AnimationEventParamTypes.Float, floatParam = 2.5f, goParam = new VarSceneObject { value = null } },
            new TimeScaleEvent { normalizedTime = 0.7f, scale = 0.2f },
            new AnimatorParamEvent { normalizedTime = 0.8f, parameter = "Power", paramType = AnimatorParameterType.Int, intParam = 3 },
            new CameraParamEvent { normalizedTime = 0.05f, distance = 4.5f }),
    ];

    [Fact]
    public void Every_kind_is_written_with_its_types_map_first_and_reads_back_the_same_sorted_by_time()
    {
        using var device = new EventsDevice();
        var asset = device.Author(EveryKind());
        using var json = JsonDocument.Parse(asset.stateJson);
        Assert.Equal("$types", json.RootElement.EnumerateObject().First().Name);
        Assert.Contains("\"ease\":\"EaseOutQuad\"", asset.stateJson, StringComparison.Ordinal);
        Assert.Contains("\"boxSize\":\"1.5,2,3\"", asset.stateJson, StringComparison.Ordinal);

        // The component is added bare and given the asset by hand, so the load and its result are
        // in the test's own hands.
        var emitter = device.Hero.AddComponent<KinemoEventEmitter>();
        emitter.dataSource = asset;
        Assert.True(emitter.LoadData(true));
        var events = emitter.states[0].events!;
        // The indexes below follow this sorted order: the camera parameter event moves to 0 and
        // the audio event, written first, to 1.
        Assert.Equal([0.05f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f], events.Select(e => e.normalizedTime));
        Assert.Equal("sounds,swing", ((AudioEvent)events[1]).audioClip!.assetPath);
        Assert.Equal(new Vector3(1.5f, 2, 3), ((HitDetectEvent)events[3]).boxSize);
        Assert.Equal(EasingCurve.EaseType.EaseOutQuad, ((MoveByEvent)events[4]).ease);
        Assert.Equal(new Quaternion(0, 0.5f, 0, 0.8660254f), ((BlueprintEvent)events[5]).rotation!.value);
        // With paramType Float, the parameter property hands out floatParam.
        Assert.Equal(2.5f, ((FunctionEvent)events[6]).parameter);
        Assert.Null(((FunctionEvent)events[6]).goParam!.value);
        Assert.Equal(AnimatorParameterType.Int, ((AnimatorParamEvent)events[8]).paramType);
        Assert.Empty(device.Lines("KinemoEvent"));
    }

    [Fact]
    public void Bound_fields_share_the_emitters_variable_and_the_owner_variable_is_never_stored()
    {
        using var device = new EventsDevice();
        var variables = new Variables();
        variables.AddVariables(new VarSceneObjects("Crates"));
        // Same name as the scene objects but another type. After loading, just one variable is
        // called Crates, and looking it up by type gives the very object the event's field holds.
        variables.AddVariables(new VarInt("Crates"));
        var asset = device.Author(EveryKind(), variables);
        Assert.DoesNotContain("Owner", asset.variableJson, StringComparison.Ordinal);
        var emitter = device.Hero.AddComponent<KinemoEventEmitter>();
        emitter.dataSource = asset;
        emitter.LoadData(true);
        var hit = (HitDetectEvent)emitter.states[0].events!.Single(e => e is HitDetectEvent);
        Assert.Same(emitter.variables.GetVariable("Crates", typeof(VarSceneObjects)), hit.from);
        Assert.Single(emitter.variables.variables, v => v.name == "Crates");
        // The emitter supplies Owner itself, as the object it sits on, which is why the stored
        // text need not name it.
        Assert.Same(device.Hero, ((VarSceneObject)emitter.variables.GetVariable("Owner")!).value);
    }

    /// <summary>
    /// An unknown assembly, a runtime class, and a class from the framework's own assembly that is
    /// not an event: being loadable is not enough to be allowed.
    /// </summary>
    [Theory]
    [InlineData("Evil.Payload, Evil")]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib")]
    [InlineData("Orvik.KinemoEventEmitter, Orvik")]
    public void A_class_the_framework_does_not_allow_is_one_error_and_only_that_event_is_skipped(string stored)
    {
        using var device = new EventsDevice();
        var asset = device.Author(EveryKind());
        // The form in which the type is stored: full name, comma, assembly. Swapping this text
        // changes the class of the shake event and leaves the other data as it was.
        var shake = typeof(CameraShakeEvent).FullName + ", Orvik";
        asset.stateJson = asset.stateJson.Replace(shake, stored, StringComparison.Ordinal);
        var emitter = device.Hero.AddComponent<KinemoEventEmitter>();
        emitter.dataSource = asset;
        // One refused class does not fail the load: the answer is still true, and eight of the
        // nine events remain.
        Assert.True(emitter.LoadData(true));
        Assert.Equal(8, emitter.states[0].events!.Count);
        Assert.DoesNotContain(emitter.states[0].events!, e => e is CameraShakeEvent);
        Assert.Equal([$"KinemoEvent - {stored} is not a known KinemoEvent; the object is skipped"], device.Lines("KinemoEvent"));
    }

    [Fact]
    public void Vectors_and_curves_are_written_in_the_invariant_form_whatever_the_devices_language()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", which would run into the comma between the components
            // and make the vector unreadable.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            EngineJson.ResetForTests();
            EngineJson.Init();
            // The second call must add nothing: the encoder count is still 4 afterwards.
            EngineJson.Init();
            Assert.Equal(4, ObjectJson.EncoderCount);
            var box = new Variables();
            box.AddVariables(new VarVector3("V") { value = new Vector3(1.5f, 0, -2.25f) });
            var written = ObjectJson.Write(box);
            Assert.Contains("\"value\":\"1.5,0,-2.25\"", written, StringComparison.Ordinal);
            // The middle component is made unreadable. It is read as 0 while its neighbours are
            // kept, giving (1, 0, 3).
            var read = ObjectJson.Read<Variables>(written.Replace("1.5,0,-2.25", "1,x,3", StringComparison.Ordinal), KinemoTypes.Find, Log.KinemoEvent, out _)!;
            Assert.Equal(new Vector3(1, 0, 3), ((VarVector3)read.variables[0]).value);
            Assert.Contains("\"value\":\"0,0,0\"", ObjectJson.Write(new VarVector3()), StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            EngineJson.ResetForTests();
        }
    }

    [Fact]
    public void A_curve_text_reads_back_its_keys_and_a_curve_without_keys_is_its_wrap_modes_and_a_bar()
    {
        EngineJson.ResetForTests();
        EngineJson.Init();
        try
        {
            var holder = new CurveHolder { curve = new AnimationCurve(new Keyframe(0, 1, 0, 0.5f), new Keyframe(2, 3.5f, 0.5f, 0)) };
            var text = ObjectJson.Write(holder);
            // The wrap modes stand before the bar and the keys after it, parted by @. A key is its
            // four constructor arguments and a fifth number, so Keyframe(2, 3.5, 0.5, 0) becomes
            // "2,3.5,0.5,0,0".
            Assert.Contains("\"curve\":\"0,0|0,1,0,0.5,0@2,3.5,0.5,0,0\"", text, StringComparison.Ordinal);
            Assert.Contains("\"curve\":\"0,0|\"", ObjectJson.Write(new CurveHolder()), StringComparison.Ordinal);
            // The reader builds only classes that its lookup returns, so the test passes one that
            // knows CurveHolder alone and answers null for other names.
            var back = ObjectJson.Read<CurveHolder>(text, name => name.StartsWith(typeof(CurveHolder).FullName!, StringComparison.Ordinal) ? typeof(CurveHolder) : null, Log.KinemoEvent, out _)!;
            Assert.Equal(3.5f, back.curve.Evaluate(2));
            Assert.Equal(2, back.curve.Keys.Length);
        }
        finally
        {
            EngineJson.ResetForTests();
        }
    }

    [Fact]
    public void Hundreds_of_damaged_copies_of_real_event_data_never_throw_and_each_refused_one_says_why()
    {
        using var device = new EventsDevice();
        var real = device.Author(EveryKind());
        var emitter = device.Hero.AddComponent<KinemoEventEmitter>();
        // The fixed seed repeats the same damage on each run, so a failing copy can be found again
        // by its number.
        var random = new Random(19);
        var refused = 0;
        for (var copy = 0; copy < 300; copy++)
        {
            var text = Mutate(real.stateJson, random);
            device.Messages.Clear();
            // A name for each copy lets the log line be matched to it. Only the state text is
            // damaged; the variables stay as they were.
            emitter.dataSource = new KinemoEventAsset { name = "copy" + copy, stateJson = text, variableJson = real.variableJson };
            // A copy that still loads is fine. A refused one must log exactly one line with its
            // name, and an exception would fail the test by itself.
            if (!emitter.LoadData(true))
            {
                refused++;
                Assert.Single(device.Lines("KinemoEvent"), line => line.StartsWith($"Failed to Load KinemoStates on copy{copy}. (", StringComparison.Ordinal));
            }
        }
        // Guards the test's own worth: at least 100 of the 300 copies must be refused and at least
        // one must load, so both paths are really taken.
        Assert.InRange(refused, 100, 299);
    }

    /// <summary>
    /// Makes one to three random changes, since the upper bound of Next is exclusive, and stops
    /// early once two or fewer characters are left.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var chars = text.ToCharArray().ToList();
        for (var change = random.Next(1, 4); change > 0 && chars.Count > 2; change--)
        {
            var at = random.Next(chars.Count);
            switch (random.Next(5))
            {
                case 0:
                    // Cuts out up to 29 characters, but no more than remain: with 5 left from the
                    // chosen place, at most 5 go.
                    chars.RemoveRange(at, Math.Min(random.Next(1, 30), chars.Count - at));
                    break;
                case 1:
                    // The literal holds twelve characters, mostly JSON punctuation, and the index
                    // must stay in step with its length.
                    chars.Insert(at, "{}[],:\"0-.e$"[random.Next(12)]);
                    break;
                case 2:
                    chars[at] = (char)random.Next(32, 127);
                    break;
                case 3:
                    // Cuts the text off from here on, as in a half-written file; at position 0
                    // nothing is left and the loop ends.
                    chars.RemoveRange(at, chars.Count - at);
                    break;
                default:
                    // Swaps a digit for a digit and leaves other characters alone. This often
                    // keeps the JSON well formed, so wrong values get tried as well as broken
                    // syntax.
                    chars[at] = char.IsAsciiDigit(chars[at]) ? (char)('0' + random.Next(10)) : chars[at];
                    break;
            }
        }
        return new string([.. chars]);
    }

    public sealed class CurveHolder
    {
        public AnimationCurve curve = new();
    }
}
