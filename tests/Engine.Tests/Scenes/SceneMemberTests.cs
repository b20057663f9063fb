/*
 * Drives SceneMember through the properties of small sample types, directly, through a scene load
 * and from several threads at once. The direct tests keep one member across a loop of calls and
 * give it a new target each time, so its way of calling changes while the expected result doesn't.
 * The threaded test prepares many members and releases its threads on them one by one.
 */
using System.Reflection;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Scenes;

/// <summary>
/// Members set and read again and again, as scene loads and copies do: the first call of a property goes through
/// reflection and the later ones through typed delegates, and every call must behave the same.
/// </summary>
public sealed class SceneMemberTests
{
    /// <summary>
    /// One call through reflection and two through the delegates. With a value of 1 the delegates
    /// would go untested.
    /// </summary>
    private const int Calls = 3;

    /// <summary>
    /// The columns are property, value set and value read back. The uneven rows matter most: null
    /// becomes 0 in an int, the int 5 widens to a long, and Scaled turns 2 into 20 because the
    /// override multiplies by ten.
    /// </summary>
    public static TheoryData<string, object?, object?> Values => new()
    {
        { nameof(Target.Count), 7, 7 },
        { nameof(Target.Count), null, 0 },
        { nameof(Target.Big), 5, 5L },
        { nameof(Target.Label), "a", "a" },
        { nameof(Target.Label), null, null },
        { nameof(Target.Maybe), 1.5f, 1.5f },
        { nameof(Target.Maybe), null, null },
        { nameof(Target.Mood), Mood.Angry, Mood.Angry },
        { nameof(Target.Scaled), 2, 20 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_call_sets_and_reads_the_same(string property, object? value, object? expected)
    {
        // Made once, outside the loop: a new member for each call would stay at its first call and
        // never reach the delegates.
        var member = Member(typeof(Target), property);
        for (var call = 1; call <= Calls; call++)
        {
            // A new target each time, so a value left by the previous call can't hide a set that
            // did nothing.
            var target = new Target();
            member.SetValue(target, value);
            Assert.Equal(expected, member.GetValue(target));
        }
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_refused_on_every_call()
    {
        var member = Member(typeof(Target), nameof(Target.Count));
        for (var call = 1; call <= Calls; call++)
        {
            // Assert.Throws accepts only the exact type, so an InvalidCastException from a typed
            // delegate would fail here.
            Assert.Throws<ArgumentException>(() => member.SetValue(new Target(), "seven"));
        }
    }

    [Fact]
    public void A_property_of_a_boxed_struct_is_changed_in_place_on_every_call()
    {
        var member = Member(typeof(Point), nameof(Point.X));
        for (var call = 1; call <= Calls; call++)
        {
            // Kept as object, because unboxing makes a copy. The setter must write into the box
            // itself for the cast below to see the number.
            object boxed = new Point();
            member.SetValue(boxed, call);
            Assert.Equal(call, ((Point)boxed).X);
        }
    }

    [Fact]
    public void A_setter_that_throws_gives_the_same_warning_for_every_object()
    {
        using var player = TestPlayers.Stepped();
        var warnings = SceneRun.Record(player, LogKind.Warning);
        // The three objects share one property, so later ones can take the delegate path.
        // Reflection by default wraps a setter's exception in a TargetInvocationException and a
        // delegate doesn't, yet each warning must end in the setter's own message.
        var objects = string.Join(", ", Enumerable.Range(1, Calls).Select(i =>
            $$"""{ "name": "o{{i}}", "components": [ { "type": "{{typeof(Refusing).FullName}}", "fields": { "Value": 1 } } ] }"""));

        SceneRun.Load(player, $$"""{ "objects": [ {{objects}} ] }""");

        Assert.Equal(Enumerable.Range(1, Calls).Select(i => $"Test.json: object \"o{i}\", Refusing.Value: could not be set: refused"), warnings);
    }

    // Threads that make a member's delegates while others read them must never see half of them. The moment is
    // narrow, so every round gives it a fresh member whose delegates are made while all threads call it.
    [Fact]
    public void Threads_reading_a_member_while_its_delegates_are_made_always_see_whole_ones()
    {
        const int Rounds = 4000;
        var property = typeof(Target).GetProperty(nameof(Target.Label))!;
        var members = Enumerable.Range(0, Rounds).Select(_ => new SceneMember(property)).ToArray();
        foreach (var member in members)
        {
            // Uses up the reflection call, so that the delegates are made by the threads' calls
            // below.
            member.SetValue(new Target(), "first");
        }
        var failures = 0;
        // At least two threads even on one processor, since a race needs two, and at most eight.
        var threadCount = Math.Clamp(Environment.ProcessorCount, 2, 8);
        using var start = new Barrier(threadCount);
        var threads = Enumerable.Range(0, threadCount).Select(_ => new Thread(() =>
        {
            var target = new Target();
            foreach (var member in members)
            {
                // Lets the threads go at the same moment for each member. They must all run the
                // same number of rounds, or the remaining ones would wait here forever.
                start.SignalAndWait();
                for (var call = 0; call < 20; call++)
                {
                    try
                    {
                        member.SetValue(target, "x");
                    }
                    catch (NullReferenceException)
                    {
                        // Counted and not asserted here, because an exception that leaves a thread
                        // ends the process. The increment is atomic since the threads share the
                        // counter.
                        Interlocked.Increment(ref failures);
                    }
                }
            }
        })).ToArray();

        foreach (var thread in threads)
        {
            thread.Start();
        }
        foreach (var thread in threads)
        {
            // After the joins no thread can still add to failures, so the check below reads the
            // final count.
            thread.Join();
        }

        Assert.Equal(0, failures);
    }

    /// <summary>
    /// Finds only public instance properties. A wrong name gives null, which the null-forgiving
    /// operator passes on unchecked.
    /// </summary>
    private static SceneMember Member(Type type, string property) =>
        new(type.GetProperty(property, BindingFlags.Instance | BindingFlags.Public)!);

    private class Base
    {
        public virtual int Scaled { get; set; }
    }

    private sealed class Target : Base
    {
        private int _scaled;

        public int Count { get; set; }

        public long Big { get; set; }

        public string? Label { get; set; }

        public float? Maybe { get; set; }

        public Mood Mood { get; set; }

        /// <summary>
        /// The factor of ten tells the override from the base property, which would return 2 for 2.
        /// </summary>
        public override int Scaled
        {
            get => _scaled;
            set => _scaled = value * 10;
        }
    }

    private struct Point
    {
        public int X { get; set; }
    }
}

/// <summary>A component whose one property refuses every value.</summary>
public sealed class Refusing : Component
{
    public int Value
    {
        get => 0;
        set => throw new InvalidOperationException("refused");
    }
}
