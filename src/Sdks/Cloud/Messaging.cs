using System.Security.Cryptography;
using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks.Cloud;

/// <summary>A push message: who sent it and its data.</summary>
public sealed class RemoteMessage
{
    public RemoteMessage(string from, string messageId, IReadOnlyDictionary<string, string> data)
    {
        From = from;
        MessageId = messageId;
        Data = data;
    }

    public string From { get; }
    public string MessageId { get; }
    public IReadOnlyDictionary<string, string> Data { get; }
}

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;
    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(RemoteMessage message) => Message = message;
    public RemoteMessage Message { get; }
    internal string? RejectedFor { get; private set; }

    /// <summary>Files the message under "push/rejected" instead of "push/done" once every handler has run.</summary>
    public void Reject(string reason) => RejectedFor ??= reason;
}

/// <summary>
/// Push messaging. The registration token is made once and kept in "push/token"; subscribers to
/// <see cref="TokenReceived"/> get it while the network is up. A JSON file dropped into "push/inbox"
/// ({"from": sender, "data": {…}}) is a message: taken within a second while the network is up and
/// someone listens, then moved to "push/done" (or "push/rejected" when a handler refuses it).
/// </summary>
public static class Messaging
{
    public const string FolderName = "push";
    public const string TokenFileName = "token";
    private const string What = "Push";
    private const float PollSeconds = 1f;

    private static EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private static EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private static bool _tokenDelivered;
    private static float _nextPollAt;
    private static bool _polling;
    private static readonly SdkPoll PollEachSecond = new(Poll);

    public static string Folder(string name) => SdkFiles.PathOf(FolderName, name);

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add { _tokenReceived += value; _tokenDelivered = false; StartPolling(); }
        remove => _tokenReceived -= value;
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add { _messageReceived += value; StartPolling(); }
        remove => _messageReceived -= value;
    }

    /// <summary>Looks at the inbox now, as the next poll would.</summary>
    public static void PollNow()
    {
        bool online = Application.internetReachability != NetworkReachability.NotReachable;
        if (!online) return;
        if (!_tokenDelivered && _tokenReceived is { } onToken && ReadOrCreateToken() is { } token)
        {
            _tokenDelivered = true;
            onToken(null, new TokenReceivedEventArgs(token));
        }
        if (_messageReceived is null) return;
        var inbox = Folder("inbox");
        if (!Directory.Exists(inbox)) return;
        foreach (var file in Directory.GetFiles(inbox, "*.json").OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal))
            Take(file);
    }

    public static void Reset()
    {
        _tokenReceived = null;
        _messageReceived = null;
        _tokenDelivered = false;
        _polling = false;
        NextPollAt(0);
    }

    private static void StartPolling()
    {
        if (!_polling) NextPollAt(Time.unscaledTime + PollSeconds);
        _polling = true;
        SdkDispatcher.AddPoll(PollEachSecond);
    }

    private static void NextPollAt(float time)
    {
        _nextPollAt = time;
        // The wait is what Poll checks before it looks: the dispatcher need not call it before then.
        PollEachSecond.WaitUntil(time, PollSeconds);
    }

    private static void Poll()
    {
        // A clock that started again (a new engine run) must not leave the next poll far ahead.
        if (_nextPollAt > Time.unscaledTime + PollSeconds) NextPollAt(Time.unscaledTime);
        if (Time.unscaledTime < _nextPollAt) return;
        NextPollAt(Time.unscaledTime + PollSeconds);
        PollNow();
    }

    private static void Take(string file)
    {
        RemoteMessage message;
        try { message = Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            SdkFiles.MoveAside(file, What, e.Message, Folder("rejected"));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // still being written, or gone: the next poll tries again
        }
        var args = new MessageReceivedEventArgs(message);
        try { _messageReceived?.Invoke(null, args); }
        catch (Exception e) { Log.Exception(e, What + ": a message handler failed"); }
        var into = Folder(args.RejectedFor is null ? "done" : "rejected");
        try
        {
            Directory.CreateDirectory(into);
            File.Move(file, Path.Combine(into, Path.GetFileName(file)), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{What}: {Path.GetFileName(file)} could not be moved out of the inbox ({e.Message})");
        }
    }

    private static RemoteMessage Parse(string json, string id)
    {
        var root = JsonText.Parse(json) as JsonMap ?? throw new FormatException("not a JSON object");
        var from = JsonText.Text(root["from"]) ?? "";
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root["data"] is JsonMap fields)
            foreach (var (key, value) in fields)
                data[key] = JsonText.IsNull(value) ? "" : value!.Type == JsonKind.String ? JsonText.Text(value)! : JsonText.Write(value);
        return new RemoteMessage(from, JsonText.Text(root["message_id"]) ?? id, data);
    }

    private static string? ReadOrCreateToken()
    {
        var path = SdkFiles.PathOf(FolderName, TokenFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length >= 32 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':')) return text;
                if (!SdkFiles.MoveAside(path, What, "not a token")) return null;
            }
            var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(48)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
            AtomicFile.WriteAllText(path, token);
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{What}: the token could not be kept ({e.Message}); none this time");
            return null;
        }
    }
}
