/*
 * Calls a function with the variant flag true, then false, so the variant takes precedence.
 */
namespace Orvik;

// The variant-then-plain pattern.
public partial class AssetLoader
{
    public static bool InvokeCheckVariant<T1, T2>(T1 p1, T2 p2, Func<T1, T2, bool, bool> f) => f(p1, p2, true) || f(p1, p2, false);

    /// <summary>
    /// The plain pass runs only when the first returns null.
    /// </summary>
    public static TResult? InvokeCheckVariant<T1, T2, TResult>(T1 p1, T2 p2, Func<T1, T2, bool, TResult?> f)
        where TResult : class => f(p1, p2, true) ?? f(p1, p2, false);

    public static void InvokeBothCheckVariant<T1, T2>(T1 p1, T2 p2, Action<T1, T2, bool> f)
    {
        f(p1, p2, true);
        f(p1, p2, false);
    }
}
