using System.Collections.ObjectModel;

namespace Orvik;

/// <summary>The failures of a faulted task, or of the faulted members of a combined task.</summary>
public class AggregateException : Exception
{
    private readonly List<Exception> m_innerExceptions;

    public AggregateException(params Exception[] innerExceptions)
        : base("Target invocation caused an exception, check InnerExceptions")
    {
        m_innerExceptions = [.. innerExceptions];
        InnerExceptions = m_innerExceptions.AsReadOnly();
    }

    public ReadOnlyCollection<Exception> InnerExceptions { get; }

    public void AddException(Exception e) => m_innerExceptions.Add(e);

    /// <summary>The one inner failure's text, or every inner failure's text in a list.</summary>
    public override string ToString() =>
        m_innerExceptions.Count == 1
            ? m_innerExceptions[0].ToString()
            : $"[TaskException: InnerExceptions={string.Join(", ", m_innerExceptions)}]";
}
