using System.Security.Cryptography;
using Pibo.Engine;

namespace Pibo.Sdks.Cloud;

/// <summary>
/// The instance-id token of this install: made once at random and kept in "cloud/instance_id". Asking for
/// it needs the network; the answer comes frames later.
/// </summary>
public static class InstanceId
{
    public const string FolderName = "cloud";
    public const string FileName = "instance_id";

    /// <summary>The next request fails (or is cancelled) instead of answering.</summary>
    public static bool FailNext { get; set; }
    public static bool CancelNext { get; set; }
    public static int DelayFrames { get; set; } = 4;

    public static string FilePath => SdkFiles.PathOf(FolderName, FileName);

    public static SdkTask<string> GetTokenAsync()
    {
        bool fail = FailNext, cancel = CancelNext;
        FailNext = CancelNext = false;
        return SdkTask<string>.Later(DelayFrames, () =>
        {
            if (cancel) throw new OperationCanceledException();
            if (fail) throw new InvalidOperationException("the token request failed");
            if (Application.internetReachability == NetworkReachability.NotReachable)
                throw new IOException("no network");
            return ReadOrCreate();
        });
    }

    public static void Reset()
    {
        FailNext = CancelNext = false;
        DelayFrames = 4;
    }

    private static string ReadOrCreate()
    {
        var path = FilePath;
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsWellFormed(text)) return text;
            if (!SdkFiles.MoveAside(path, "Instance id", "not a token")) throw new IOException("the token file is unusable");
        }
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        AtomicFile.WriteAllText(path, token);
        return token;
    }

    private static bool IsWellFormed(string token) => token.Length == 32 && token.All(char.IsAsciiHexDigitLower);
}
