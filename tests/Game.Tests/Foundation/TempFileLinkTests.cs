/*
 * Runs the same symbolic link test against several writers of files in the data folder. Writers
 * lists the final file names, Write triggers the code that produces the given one, and the test
 * plants a link at that name plus AtomicFile.TempSuffix beforehand. A writer added to Writers
 * needs its own case in Write, because the default branch saves the player's record.
 */
using Engine;
using Game.Foundation.Data;
using Game.Services;
using Platform.Notifications;

namespace Game.Tests.Foundation;

/// <summary>A link planted at a file's temporary name never redirects the write to the link's target.</summary>
public class TempFileLinkTests : GameFixture
{
    public static TheoryData<string> Writers() => new()
    {
        PlayerPrefs.FileName,
        LocalNotifications.FileName,
        Platform.Firebase.FirebaseRemoteConfig.CacheFileName,
        ConversionManager.FileName,
        DataManager.SaveFileName,
        DataManager.BackupFileName,
    };

    static void Write(string file)
    {
        switch (file)
        {
            case PlayerPrefs.FileName:
                PlayerPrefs.SetInt("linked", 1);
                PlayerPrefs.Save();
                break;
            case LocalNotifications.FileName:
                LocalNotifications.RegisterChannel(Game.Services.Notifications.NotiManager.Channel);
                LocalNotifications.SendNotification(new ScheduledNotification("solitaire_channel0", "t", "x", "icon_0", DateTime.Now.AddDays(1)));
                break;
            case Platform.Firebase.FirebaseRemoteConfig.CacheFileName:
                // Wait blocks until the fetch has finished, so the checks do not run ahead of the
                // write.
                Platform.Firebase.FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero).Wait();
                break;
            case ConversionManager.FileName:
                ConversionManager.Save();
                break;
            default:
                // The backup is replaced only when there is a save to keep.
                DataManager.Save();
                // The folder holds no save at first, so the first call creates it and this one
                // turns it into the backup. Both record names are therefore written by this
                // branch.
                DataManager.Save();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_link_at_the_temporary_name_is_replaced_and_its_target_is_left_alone(string file)
    {
        var victim = Path.Combine(Dir, "victim.txt");
        File.WriteAllText(victim, "not yours");
        var tmp = Path.Combine(Dir, file) + AtomicFile.TempSuffix;
        File.CreateSymbolicLink(tmp, victim);

        Write(file);

        Assert.Equal("not yours", File.ReadAllText(victim));
        var written = new FileInfo(Path.Combine(Dir, file));
        Assert.True(written.Exists && written.Length > 0, file + " was not written");
        // If the link itself had been renamed into place, the final name would now be a link to
        // the victim.
        Assert.Null(written.LinkTarget);
        Assert.False(File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null, "the temporary name is still there");
    }
}
