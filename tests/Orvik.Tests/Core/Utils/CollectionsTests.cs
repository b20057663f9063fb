/*
 * Pins down the behaviour of three small types: QueueList, a first-in first-out queue that can
 * also be read and changed by position; ReadOnlyDictionary, a live view that refuses writes; and
 * EventListener, a callback paired with user data and compared by content. Each test builds its
 * own objects, so the order of tests does not matter. The refused writes are listed once in
 * Writes, and the theory runs each of them against a fresh dictionary.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Utils;

public sealed class CollectionsTests
{
    [Fact]
    public void QueueList_is_first_in_first_out_with_positions()
    {
        var queue = new QueueList<string>();
        Assert.Empty(queue);
        // Enqueue returns the position the new item took, which equals the count before the call.
        Assert.Equal(0, queue.Enqueue("a"));
        Assert.Equal(1, queue.Enqueue("b"));
        Assert.Equal(2, queue.Enqueue("c"));
        Assert.Equal(["a", "b", "c"], queue);
        Assert.Equal("a", queue.Peek());
        Assert.Equal("b", queue[1]);
        queue[1] = "B";
        Assert.Equal("B", queue.GetItem(1));
        Assert.Equal("a", queue.Dequeue());
        Assert.Equal(2, queue.GetCount());
        Assert.Equal("Count=2", queue.ToString());
    }

    [Fact]
    public void QueueList_removal()
    {
        var queue = new QueueList<int>();
        foreach (var item in new[] { 1, 2, 3, 2 })
        {
            queue.Enqueue(item);
        }
        // A position just past the end is not an error: the call gives the type's default, 0 here,
        // and removes nothing.
        Assert.Equal(0, queue.RemoveAt(queue.Count));
        Assert.Equal(4, queue.Count);
        // RemoveAt hands back the item it took. The queue is then 1, 3, 2, so Remove(2) takes the
        // last item and no 2 is left.
        Assert.Equal(2, queue.RemoveAt(1));
        Assert.True(queue.Remove(2));
        Assert.False(queue.Remove(9));
        Assert.False(queue.Contains(2));
        Assert.Equal([1, 3], queue.GetList());
        queue.Clear();
        // Unlike RemoveAt, taking or peeking from an empty queue raises.
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.Dequeue());
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.Peek());
    }

    [Fact]
    public void QueueList_enumeration_ignores_items_added_meanwhile()
    {
        var queue = new QueueList<int>();
        queue.Enqueue(1);
        queue.Enqueue(2);
        var seen = new List<int>();
        foreach (var item in queue)
        {
            seen.Add(item);
            // Adding inside the loop neither raises nor lengthens it: the loop sees 1 and 2, while
            // 10 and 20 still end up in the queue, making four.
            queue.Enqueue(item * 10);
        }
        Assert.Equal([1, 2], seen);
        Assert.Equal(4, queue.Count);
    }

    [Fact]
    public void ReadOnlyDictionary_reads_through_to_the_wrapped_dictionary()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);
        // Added after the view was made, so finding it through the view shows that the view holds
        // no copy.
        inner["b"] = 2;
        Assert.Equal(2, view.Count);
        Assert.Equal(2, view["b"]);
        Assert.True(view.ContainsKey("a"));
        Assert.True(view.TryGetValue("a", out var a) && a == 1);
        var hasPair = view.Contains(new KeyValuePair<string, int>("b", 2));
        Assert.True(hasPair);
        // Sorted before comparing, because a dictionary promises no order for its keys or values.
        Assert.Equal(["a", "b"], view.Keys.Order());
        Assert.Equal([1, 2], view.Values.Order());
        Assert.True(view.IsReadOnly);
        // Copying starts at index 1, so the two pairs fill slots 1 and 2, and slot 0 keeps the
        // default pair with its null key.
        var copy = new KeyValuePair<string, int>[3];
        view.CopyTo(copy, 1);
        Assert.Equal(2, copy.Count(p => p.Key is not null));
        Assert.Equal(2, view.Count());
    }

    /// <summary>
    /// One delegate for each way to write. All of them would succeed on an ordinary dictionary
    /// holding only "a", so an error can only come from the view.
    /// </summary>
    public static TheoryData<Action<ReadOnlyDictionary<string, int>>> Writes => new()
    {
        d => d.Add("x", 1),
        d => d.Add(new KeyValuePair<string, int>("x", 1)),
        d => d.Remove("a"),
        d => d.Remove(new KeyValuePair<string, int>("a", 1)),
        d => d["a"] = 5,
        d => d.Clear(),
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void ReadOnlyDictionary_writes_raise(Action<ReadOnlyDictionary<string, int>> write)
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var error = Assert.Throws<NotSupportedException>(() => write(new ReadOnlyDictionary<string, int>(inner)));
        Assert.Equal("This dictionary is read-only", error.Message);
        // The write must be refused before it touches anything, so the wrapped dictionary still
        // holds just its first pair.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, inner);
    }

    /// <summary>
    /// Gives the equality test callbacks with the same method but different targets.
    /// </summary>
    private sealed class Owner
    {
        public void Handle()
        {
        }
    }

    [Fact]
    public void EventListener_equality_needs_equal_callbacks_and_the_same_user_data()
    {
        var owner = new Owner();
        var other = new Owner();
        var data = new object();
        var listener = new EventListener<Action>(owner.Handle, data);
        // Each use of owner.Handle creates a new delegate object, so this passes only if callbacks
        // are compared by target and method, not by reference.
        Assert.Equal(listener, new EventListener<Action>(owner.Handle, data));
        Assert.Equal(listener.GetHashCode(), new EventListener<Action>(owner.Handle, data).GetHashCode());
        Assert.NotEqual(listener, new EventListener<Action>(other.Handle, data));
        Assert.NotEqual(listener, new EventListener<Action>(owner.Handle, new object()));
        // The two strings have equal text but are separate objects, which shows that user data is
        // compared by reference.
        Assert.NotEqual(new EventListener<Action>(owner.Handle, "a"), new EventListener<Action>(owner.Handle, new string('a', 1)));
        Assert.False(listener.Equals(new Action(owner.Handle)));
        // Listeners without callback or user data are equal too, and hashing one must cope with
        // both being null.
        Assert.Equal(new EventListener<Action>(), new EventListener<Action>());
        Assert.Equal(23, new EventListener<Action>().GetHashCode());
    }

    [Fact]
    public void EventListener_accessors()
    {
        var listener = new EventListener<Action>();
        Action callback = () => { };
        listener.SetCallback(callback);
        listener.SetUserData(5);
        Assert.Same(callback, listener.GetCallback());
        Assert.Equal(5, listener.GetUserData());
        // Passes back the very object the listener holds. Writing 5 again would box a new object,
        // and the comparison by reference would fail.
        Assert.Contains(new EventListener<Action>(callback, listener.GetUserData()), new[] { listener });
    }
}
