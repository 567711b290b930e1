/*
 * Raises its events directly in the caller's call, so handlers have run when it returns; without a
 * subscriber the delivery is dropped.
 */
namespace Mergefall.Platform.Sdk.Fakes;

/// <summary>Push messaging driven by the test.</summary>
public sealed class FakePushMessaging : IPushMessaging
{
    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public void DeliverToken(string token) => TokenReceived?.Invoke(token);

    public void DeliverMessage(PushMessage message) => MessageReceived?.Invoke(message);
}
