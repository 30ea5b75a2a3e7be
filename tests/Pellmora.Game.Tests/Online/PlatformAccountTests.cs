/*
 * Signs in through AppleAuthManager under a chosen user name and checks the token it hands back.
 * The token is kept in a key file per user, so a second manager on the same folder gives the same
 * one. LoginWithAppleId only takes the callbacks; the answer comes with the next Update.
 */
using System.Text;

namespace Pellmora.Game.Tests.Online;

/// <summary>The platform account's stand-in: the operating system's user with a key of its own, answered in the manager's turn.</summary>
public sealed class PlatformAccountTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static AppleAuthManager.AppleIdCredential SignIn(AppleAuthManager manager)
    {
        AppleAuthManager.AppleIdCredential? got = null;
        manager.LoginWithAppleId(c => got = c, e => Assert.Fail(e.Description));
        Assert.Null(got); // never inside the call
        manager.Update();
        return got!;
    }

    [Fact]
    public void One_user_keeps_one_token_in_a_file_only_it_may_read_and_another_user_gets_another()
    {
        var ayse = new AppleAuthManager(_folder.Path, () => "ayse");
        var first = SignIn(ayse);
        Assert.Equal("ayse", first.User);
        var token = Encoding.UTF8.GetString(first.IdentityToken);
        Assert.Matches("^[0-9a-f]{32}$", token);
        Assert.Equal(token, Encoding.UTF8.GetString(SignIn(new AppleAuthManager(_folder.Path, () => "ayse")).IdentityToken));
        var path = ayse.KeyPath("ayse")!;
        // Left out on Windows, where File.GetUnixFileMode is not supported.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.NotEqual(token, Encoding.UTF8.GetString(SignIn(new AppleAuthManager(_folder.Path, () => "john")).IdentityToken));
    }

    [Fact]
    public void A_damaged_key_file_makes_a_new_key_and_no_folder_keeps_it_for_the_run()
    {
        var manager = new AppleAuthManager(_folder.Path, () => "ayse");
        // The sign-in replaces this text with a new key, which the file must then hold.
        File.WriteAllText(manager.KeyPath("ayse")!, "not a key");
        var token = Encoding.UTF8.GetString(SignIn(manager).IdentityToken);
        Assert.Equal(token, File.ReadAllText(manager.KeyPath("ayse")!));

        // Without a folder the key lives in the manager, so the same instance has to sign in
        // twice.
        var memory = new AppleAuthManager(null, () => "ayse");
        Assert.Equal(Encoding.UTF8.GetString(SignIn(memory).IdentityToken), Encoding.UTF8.GetString(SignIn(memory).IdentityToken));
        Assert.Null(memory.KeyPath("ayse"));
    }
}
