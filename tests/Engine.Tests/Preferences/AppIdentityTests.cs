/*
 * Checks that AppIdentity.Configure throws for names such as an empty one or a path and leaves the
 * current name in place, and that this name appears in the user folder name and starts the log
 * file names.
 */
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Preferences;

public sealed class AppIdentityTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Zelvar")]
    [InlineData("a b")]
    [InlineData("../x")]
    [InlineData("name/")]
    public void ANameThatCannotNameAFolderIsRefusedAndTheOneGivenStays(string name)
    {
        Assert.Throws<ArgumentException>(() => AppIdentity.Configure(name));
        Assert.Equal(TestApplication.Name, AppIdentity.Name);
    }

    [Fact]
    public void TheGivenNameNamesTheFoldersAndTheLogFiles()
    {
        Assert.Equal(TestApplication.Name, UserDirectories.AppFolderName);
        Assert.StartsWith(TestApplication.Name + "-", LogFiles.RunFileName(DateTimeOffset.UnixEpoch, 1), StringComparison.Ordinal);
    }
}
