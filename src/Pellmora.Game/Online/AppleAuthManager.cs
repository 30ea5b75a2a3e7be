using System.Security.Cryptography;
using System.Text;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The platform account on the desktop: the operating system's user. Its identity token is a random
/// 128-bit key made once per user and kept in a file only that user may read (in the data folder);
/// signing in hands back the user's name and that token. Answers come in the manager's per-frame
/// turn (<see cref="Update"/>), never inside the call that asked.
/// </summary>
public sealed class AppleAuthManager
{
    /// <summary>A signed-in platform account: the user, the name asked for, and the identity token's bytes.</summary>
    public sealed record AppleIdCredential(string User, string FullName, byte[] IdentityToken);

    /// <summary>Why a sign-in failed: a name for the kind of failure and a text.</summary>
    public sealed record AppleError(string AuthorizationErrorCode, string Description);

    private readonly string? _folder;
    private readonly Func<string> _userName;
    private readonly List<Action> _pending = new();
    private byte[]? _memoryKey;

    /// <param name="folder">Where the key file lives; null keeps a key in memory for this run only.</param>
    /// <param name="userName">The operating system's user (tests give one of their own).</param>
    public AppleAuthManager(string? folder, Func<string>? userName = null)
    {
        _folder = folder;
        _userName = userName ?? (() => Environment.UserName);
    }

    /// <summary>The key file of a user: one per user, so that two users of one data folder are two accounts.</summary>
    public string? KeyPath(string user) =>
        _folder is null ? null : Path.Combine(_folder, "platform-account-" + SafeName(user) + ".key");

    private static string SafeName(string user) =>
        new(user.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());

    /// <summary>Asks for a sign-in with the full name and the e-mail address; the answer comes in the next turn.</summary>
    public void LoginWithAppleId(Action<AppleIdCredential> onSuccess, Action<AppleError> onError)
    {
        _pending.Add(() =>
        {
            var user = _userName();
            if (string.IsNullOrEmpty(user))
            {
                onError(new AppleError("Unknown", "the operating system names no user"));
                return;
            }
            byte[] key;
            try
            {
                key = LoadOrMakeKey(user);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                onError(new AppleError("Failed", "the account key cannot be kept: " + e.Message));
                return;
            }
            var token = Encoding.UTF8.GetBytes(Convert.ToHexString(key).ToLowerInvariant());
            onSuccess(new AppleIdCredential(user, user, token));
        });
    }

    /// <summary>The manager's turn: the answers waiting are delivered.</summary>
    public void Update()
    {
        if (_pending.Count == 0) return;
        var now = _pending.ToArray();
        _pending.Clear();
        foreach (var answer in now) answer();
    }

    private byte[] LoadOrMakeKey(string user)
    {
        var path = KeyPath(user);
        if (path is null) return _memoryKey ??= RandomNumberGenerator.GetBytes(16);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (text.Length == 32 && text.All(char.IsAsciiHexDigit)) return Convert.FromHexString(text);
            Log.Warning("The platform account's key file cannot be read; a new key (a new account) is made");
        }
        var key = RandomNumberGenerator.GetBytes(16);
        WriteOwnerOnly(path, Convert.ToHexString(key).ToLowerInvariant());
        return key;
    }

    /// <summary>Writes the key whole (temporary file, then rename), readable by its owner only.</summary>
    private static void WriteOwnerOnly(string path, string text)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
