/*
 * Seals a text under one temporary home and shows that it opens there with its own purpose, while
 * a wrong purpose, altered text or a second home yields null instead of an exception.
 */
using Platform.Security;
using TestSupport;

namespace ZamoLibOnline.Tests.Account;

public sealed class SecretSealingTests
{
    [Fact]
    public void A_sealed_secret_opens_only_with_the_same_users_key_and_purpose()
    {
        string sealedText;
        using (new TempHome())
        {
            sealedText = UserSecretProtector.Protect("SESSION-SECRET", "GameAuth/token");

            Assert.DoesNotContain("SESSION-SECRET", sealedText, StringComparison.Ordinal);
            Assert.Equal("SESSION-SECRET", UserSecretProtector.Unprotect(sealedText, "GameAuth/token"));
            Assert.Null(UserSecretProtector.Unprotect(sealedText, "other"));
            Assert.Null(UserSecretProtector.Unprotect(sealedText[..^4] + "AAAA", "GameAuth/token"));
            // Text that was never sealed also gives null; it is not passed through as if already
            // open.
            Assert.Null(UserSecretProtector.Unprotect("SESSION-SECRET", "GameAuth/token"));
            if (!OperatingSystem.IsWindows())
            {
                // The comparison is exact, so any group or other permission bit fails it.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(UserSecretProtector.KeyFilePath));
            }
        }

        // the same text copied to another user or machine opens nothing
        using (new TempHome())
        {
            Assert.Null(UserSecretProtector.Unprotect(sealedText, "GameAuth/token"));
        }
    }
}
