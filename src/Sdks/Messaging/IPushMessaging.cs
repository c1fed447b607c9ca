namespace StackTide.Sdks.Messaging;

/// <summary>A registration token: the address of this installation for push messages. It is a secret of the device.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>A push message as the game sees it: who sent it, and its data pairs in the order they came.</summary>
public sealed class PushMessage(string from, IReadOnlyList<KeyValuePair<string, string>> data)
{
    public string From { get; } = from;
    public IReadOnlyList<KeyValuePair<string, string>> Data { get; } = data;
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>Push messaging: a token event, a message event and the messaging permission.</summary>
public interface IPushMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>Asks for the permission to receive messages; the task ends when the request does (its result says nothing more).</summary>
    Task RequestPermissionAsync();
}
