namespace Ironstrike.Engine;

/// <summary>A handler of an <see cref="EngineEvent"/> threw; the original exception is the inner one.</summary>
public sealed class EventHandlerException : Exception
{
    public EventHandlerException()
    {
    }

    public EventHandlerException(string message)
        : base(message)
    {
    }

    public EventHandlerException(Exception inner)
        : base($"{inner.GetType().Name}: {inner.Message}", inner)
    {
    }

    public EventHandlerException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
