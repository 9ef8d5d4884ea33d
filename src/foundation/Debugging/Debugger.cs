using Mirlix.Foundation.Logging;

namespace Mirlix.Foundation.Debugging;

/// <summary>The framework's one assertion: a failed condition is logged as an error, then thrown.</summary>
public static class Debugger
{
    /// <summary>Returns when <paramref name="condition"/> holds; otherwise writes <paramref name="text"/> as an
    /// error of the Default logger module and throws an <see cref="AssertionException"/> with that text
    /// (thrown even when the logger's threshold drops the line).</summary>
    public static void Assert(bool condition, string text)
    {
        if (condition)
        {
            return;
        }

        CoreLogger.LogError(text);
        throw new AssertionException(text);
    }
}

/// <summary>Thrown by <see cref="Debugger.Assert"/> for a condition that does not hold.</summary>
public sealed class AssertionException : Exception
{
    public AssertionException(string message)
        : base(message)
    {
    }
}
