namespace Lotto645.Service.Api;

/// <summary>A request the service refuses; the message is short and never echoes what the client sent.</summary>
internal sealed class BadRequestException(string message) : Exception(message);
