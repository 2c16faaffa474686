using Framework.Interface;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.Cloud;
using Pibo.Engine;
using Utils;

namespace Framework.Service;

/// <summary>
/// Push messages: every registration token goes to the attribution SDK for uninstall measurement, and a
/// message from our own sender forces the next remote-configuration fetch. Messages from any other sender
/// are refused.
/// </summary>
public class FirebasePushNotificationService : BaseService, IPushNotificationService
{
    public const string SenderIdSetting = "push_sender_id";

    private readonly string _senderId;
    private bool _subscribed;

    public FirebasePushNotificationService() => _senderId = DeploymentSettings.Get(SenderIdSetting) ?? "";

    public bool IsInitialized { get; private set; }

    public void completedResolveDependencies()
    {
        UserHelper.DebugLog("FirebasePushNotificationService Initialize", true);
        if (_subscribed) return;
        _subscribed = true;
        Messaging.TokenReceived += onTokenReceived;
        Messaging.MessageReceived += onMessageReceived;
    }

    private static void onTokenReceived(object? sender, TokenReceivedEventArgs e) =>
        ZTask.TaskManager.ExecuteOnMainThread(() => AttributionSdk.UpdateServerUninstallToken(e.Token));

    private void onMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        // The sender is checked: anyone who can drop a message must not be able to steer the configuration.
        if (_senderId.Length == 0 || !string.Equals(e.Message.From, _senderId, StringComparison.Ordinal))
        {
            e.Reject("unknown sender");
            UserHelper.DebugLog("Push: message " + e.Message.MessageId + " came from an unknown sender and was refused", true);
            return;
        }
        PlayerPrefs.SetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey, 1);
        PlayerPrefs.Save();
    }
}
