/*
 * Checks how a desktop sign-in turns a profile name into an id, a profile file and its slot
 * folders. The tests build the platform object through SignIn, which passes the name as
 * command-line options, and then read back the profile and the slot paths. Sign-ins within one
 * test share the Config, Data and cloud folders under Dir, so a later one sees what an earlier one
 * wrote. OldProfile puts a profile file there beforehand.
 */
using System.Text.Json;
using Peekhaven.Desktop.Platform;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Platform;

public class ProfileNameTests : HeadlessTest
{
    private string Config => Path.Combine(Dir, "config");

    private string Data => Path.Combine(Dir, "data");

    private OrvanaSdkDesktopImpl SignIn(string name) =>
        new(DesktopPlatformOptions.Parse(new[] { "--profile", name, "--cloud-dir", Path.Combine(Dir, "cloud") }), Config, Data);

    /// <summary>
    /// Takes the file name apart from any profile name, so a test can write the spelling "Zo_" that
    /// both "Zoë" and "Zoé" lead to.
    /// </summary>
    private void OldProfile(string fileName, string id)
    {
        Directory.CreateDirectory(Path.Combine(Config, "profiles"));
        File.WriteAllText(Path.Combine(Config, "profiles", fileName + ".json"), JsonSerializer.Serialize(new { gamerProfileId = id, loggingId = "l" + id }));
    }

    /// <summary>
    /// The pairs are those a simple clean-up would merge: the long names differ in their last
    /// character alone, and "ann" and "Ann" only by case.
    /// </summary>
    [Theory]
    [InlineData("Zoë", "Zoé")]
    [InlineData("a/b", "a_b")]
    [InlineData("..", "")]
    [InlineData("..", "...")]
    [InlineData("", "...")]
    [InlineData("ann", "Ann")]
    [InlineData("a-very-long-profile-name-that-goes-on-and-on-past-any-file-name-limit-1", "a-very-long-profile-name-that-goes-on-and-on-past-any-file-name-limit-2")]
    public void Different_names_never_share_a_profile_or_its_save(string first, string second)
    {
        var a = SignIn(first);
        var b = SignIn(second);

        Assert.NotEqual(a.Profile.gamerProfileId, b.Profile.gamerProfileId);
        Assert.NotEqual(a.Slots.LocalDir, b.Slots.LocalDir);
        Assert.NotEqual(a.Slots.RemoteDir, b.Slots.RemoteDir);

        // The same name again finds its own profile.
        Assert.Equal(a.Profile.gamerProfileId, SignIn(first).Profile.gamerProfileId);
    }

    [Theory]
    [InlineData("Zoë", "Zo")]
    [InlineData("../../etc/passwd", "etc_passwd")]
    [InlineData("a b/c\\d:e", "a_b_c_d_e")]
    [InlineData("..", "profile")]
    public void File_names_stay_readable_and_inside_the_profiles_folder(string name, string readable)
    {
        var device = SignIn(name);
        // LocalDir ends in "slots", so the name of its parent is the profile's folder.
        var folder = Path.GetFileName(Path.GetDirectoryName(device.Slots.LocalDir)!);

        Assert.StartsWith(readable, folder, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(Data, "profiles", folder, "slots"), device.Slots.LocalDir);
        Assert.True(File.Exists(Path.Combine(Config, "profiles", folder + ".json")));
        Assert.Equal(name.Length == 0 ? DesktopPlatformOptions.DefaultProfile : name, device.ProfileName);
    }

    [Fact]
    public void Profiles_already_on_disk_keep_their_id_and_their_slots()
    {
        OldProfile("ann", "old-ann");
        OldProfile("default", "old-default");
        OldProfile("Zo_", "old-zoe");

        Assert.Equal("old-ann", SignIn("ann").Profile.gamerProfileId);
        Assert.EndsWith(Path.Combine("profiles", "ann", "slots"), SignIn("ann").Slots.LocalDir, StringComparison.Ordinal);
        Assert.Equal("old-default", SignIn("").Profile.gamerProfileId);

        // An old file that two names once shared belongs to the first that comes back; the other gets its own.
        Assert.Equal("old-zoe", SignIn("Zoë").Profile.gamerProfileId);
        Assert.NotEqual("old-zoe", SignIn("Zoé").Profile.gamerProfileId);
        // The repeat shows that the claim outlives the other name's sign-in.
        Assert.Equal("old-zoe", SignIn("Zoë").Profile.gamerProfileId);
    }
}
