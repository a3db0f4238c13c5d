namespace Ironstrike.Engine.UI;

/// <summary>A handler of a UI event threw; the original exception is the inner one.</summary>
public sealed class UiHandlerException : Exception
{
    public UiHandlerException()
    {
    }

    public UiHandlerException(string message)
        : base(message)
    {
    }

    public UiHandlerException(Exception inner)
        : base($"{inner.GetType().Name}: {inner.Message}", inner)
    {
    }

    public UiHandlerException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
