namespace Game.Net;

/// <summary>A read ran past the written bytes of a stream: the message body is shorter than its reader expects.</summary>
public sealed class StreamUnderflowException(string message) : Exception(message);
