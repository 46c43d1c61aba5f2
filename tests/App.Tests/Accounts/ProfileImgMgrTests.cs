/*
 * Checks where ProfileImgMgr takes a player's picture from: memory, a cached file whose stamp
 * matches the record, the cloud, or the default texture. Each test runs a whole app with "p1" as
 * the device's own player and "p2" as another. PictureCloud wraps the app's cloud client to count
 * downloads and refuse uploads. Tests prepare files, settings and cloud storage, call Load, and
 * compare the answers with the cache left behind.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Config;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Services;

namespace Cardroom.App.Tests.Accounts;

public sealed class ProfileImgMgrTests : IDisposable
{
    private const string Other = "p2";
    /// <summary>
    /// Assigned by the wrap callback while the AccountApp is being built, so it is set before any
    /// test body runs.
    /// </summary>
    private PictureCloud cloud = null!;
    private readonly AccountApp app;

    public ProfileImgMgrTests()
    {
        app = new AccountApp(wrap: (inner, _) => cloud = new PictureCloud(inner), beforeStart: a =>
        {
            a.AddStoredPlayer("p1", "Anna");
            // The record has a zoom of 1.5, told apart from the 1 given as a fallback, and a
            // server time stamp, from which the cache stamp is derived.
            a.Backend!.Documents.Set("Users", Other, new Dictionary<string, object?> { ["nm"] = "Bea", ["uNm"] = "BEA", ["iZoom"] = 1.5, ["luTS"] = FieldValue.ServerTimestamp }, merge: false);
        });
    }

    /// <summary>
    /// The switch sits on the shared config instance and one case turns it off, so it is turned on
    /// again for later tests.
    /// </summary>
    public void Dispose()
    {
        ConfigMgr.instance.enableProfilePics = true;
        app.Dispose();
    }

    private ProfileImgMgr Pictures => ProfileImgMgr.inst!;

    /// <summary>
    /// Fills four bytes per pixel with one shade, 16 × 16 × 4 = 1,024 bytes by default. Different
    /// shades give pictures whose encoded bytes tell a test which source answered.
    /// </summary>
    private static byte[] Jpeg(byte shade, int size = 16) =>
        TextureCodec.EncodeJpeg(Texture.FromPixels("t", size, size, Enumerable.Repeat(shade, size * size * 4).ToArray()), 90);

    /// <summary>
    /// Reads the stored record afresh and formats its time with the manager's own method, so the
    /// text can be compared with the IMG2_ setting.
    /// </summary>
    private string StampOf(string key) => ProfileImgMgr.StampText(new Registry(app.App.Backend!.Documents.Get("Users", key)!, true).luTS);

    /// <summary>
    /// Starts the load on the main thread, settles the app and requires the task to have ended
    /// without an exception. The callbacks are collected in a list, so a test can see no answer or
    /// a repeated one as well as the expected single one.
    /// </summary>
    private List<(string Key, Texture Texture, float Zoom)> Load(string key, bool force = false)
    {
        var answers = new List<(string, Texture, float)>();
        Task? load = null;
        app.App.Ui.Host.Invoke(() => load = Pictures.loadProfileAndCallback(key, (k, t, z) => answers.Add((k, t, z)), null, force));
        app.Settle();
        Assert.True(load!.IsCompletedSuccessfully);
        return answers;
    }

    public enum Level { Memory, FileSameStamp, FileOtherStamp, FileNoStamp, Cloud, TooLarge, NotAPicture, NoPicture, PicturesOff, ZoomZero, InvalidKey }

    /// <summary>
    /// The columns are the prepared state, the source expected to answer, the zoom, the number of
    /// downloads, and whether the picture ends up in memory and on disk. A file with another stamp,
    /// or none, is passed over and costs one download.
    /// </summary>
    [Theory]
    [InlineData(Level.Memory, "cloud", 1.5f, 0, true)]
    [InlineData(Level.FileSameStamp, "file", 1.5f, 0, true)]
    [InlineData(Level.FileOtherStamp, "cloud", 1.5f, 1, true)]
    [InlineData(Level.FileNoStamp, "cloud", 1.5f, 1, true)]
    [InlineData(Level.Cloud, "cloud", 1.5f, 1, true)]
    [InlineData(Level.TooLarge, "default", 1.5f, 1, false)]
    [InlineData(Level.NotAPicture, "default", 1.5f, 1, false)]
    [InlineData(Level.NoPicture, "default", 1.5f, 1, false)]
    [InlineData(Level.PicturesOff, "default", 1f, 0, false)]
    [InlineData(Level.ZoomZero, "cloud", 1f, 1, true)]
    [InlineData(Level.InvalidKey, "none", 0f, 0, false)]
    public void A_load_answers_from_the_first_level_that_holds_a_valid_picture(Level level, string from, float zoom, int downloads, bool cached)
    {
        var key = level == Level.InvalidKey ? "../p2" : Other;
        byte[] cloudPicture = Jpeg(200), filePicture = Jpeg(40);
        var storage = app.App.Backend!.Files;
        // The oversized case appends maxAllowedSize zero bytes to a good picture, so size alone
        // rules it out. The broken case opens with the JPEG start marker, 0xFF 0xD8, but has no
        // picture behind it.
        switch (level)
        {
            case Level.TooLarge:
                storage.Put("profiles/p2.jpg", [.. cloudPicture, .. new byte[ProfileImgMgr.maxAllowedSize]]);
                break;
            case Level.NotAPicture:
                storage.Put("profiles/p2.jpg", [0xFF, 0xD8, 1, 2, 3]);
                break;
            case Level.NoPicture:
                break;
            default:
                storage.Put("profiles/p2.jpg", cloudPicture);
                break;
        }
        if (level is Level.FileSameStamp or Level.FileOtherStamp or Level.FileNoStamp)
            app.App.Files.WriteAllBytes("PIC_p2.jpg", filePicture);
        // A cached file counts as current when its saved stamp equals that of the record; the next
        // case saves a stamp that differs, so the file is stale.
        if (level == Level.FileSameStamp)
            app.App.Settings.SetString("IMG2_p2", StampOf(Other));
        if (level == Level.FileOtherStamp)
            app.App.Settings.SetString("IMG2_p2", "0.000000000");
        if (level == Level.PicturesOff)
            ConfigMgr.instance.enableProfilePics = false;
        if (level == Level.ZoomZero)
            app.App.Backend.Documents.Update("Users", Other, new Dictionary<string, object?> { ["iZoom"] = 0.0 });
        // A first load fills the memory cache. The download count is taken after it, so the
        // expected 0 belongs to the second load alone.
        if (level == Level.Memory)
            Load(key);
        var before = cloud.Downloads.Count;

        var answers = Load(key);

        Assert.Equal(downloads, cloud.Downloads.Count - before);
        if (from == "none")
        {
            Assert.Empty(answers);
            Assert.Empty(cloud.Downloads);
            return;
        }
        var (answeredKey, texture, answeredZoom) = Assert.Single(answers);
        Assert.Equal((key, zoom), (answeredKey, answeredZoom));
        // Null stands for the default texture, which is compared by identity; the other sources
        // are compared by their encoded bytes.
        var expected = from switch { "cloud" => cloudPicture, "file" => filePicture, _ => null };
        if (expected is null)
            Assert.Same(Pictures.defaultTexture, texture);
        else
            Assert.Equal(expected, texture.Encoded);
        Assert.Equal(cached, Pictures.profileList.ContainsKey(key));
        Assert.Equal(cached, app.App.Files.Exists("PIC_p2.jpg"));
        // After a good answer the saved stamp equals the record's, also where it was different or
        // missing before; without a cached picture no stamp is left.
        Assert.Equal(cached ? StampOf(Other) : "(none)", app.Setting("IMG2_p2"));
        // A key is listed as failed when a download was tried and gave no usable picture. Pictures
        // switched off or an invalid key involve no download and are not listed.
        Assert.Equal(level is Level.TooLarge or Level.NotAPicture or Level.NoPicture, Pictures.failedSearchList.Contains(key));
    }

    /// <summary>
    /// No picture is stored for the key. Being on the failed list does not stop a second attempt,
    /// hence two downloads but one entry.
    /// </summary>
    [Fact]
    public void Two_failed_downloads_of_one_key_list_it_once()
    {
        Load(Other);
        Load(Other);

        Assert.Equal([Other], Pictures.failedSearchList);
        Assert.Equal(2, cloud.Downloads.Count);
    }

    /// <summary>
    /// The own file answers the first load, and the second returns the same texture object. The
    /// forced load fetches the cloud copy instead, which accounts for the single download, and
    /// leaves the own texture in place.
    /// </summary>
    [Fact]
    public void The_own_key_answers_the_own_picture_unless_forced()
    {
        app.App.Backend!.Files.Put("profiles/p1.jpg", Jpeg(200));
        var own = Jpeg(90);
        app.App.Files.WriteAllBytes("profile_img.jpg", own);

        var first = Load("p1");
        var again = Load("p1");
        var forced = Load("p1", force: true);

        Assert.Equal(own, Assert.Single(first).Texture.Encoded);
        Assert.Same(first[0].Texture, Assert.Single(again).Texture);
        Assert.Same(first[0].Texture, Pictures.ownTexture);
        Assert.Equal(Jpeg(200), Assert.Single(forced).Texture.Encoded);
        Assert.Same(first[0].Texture, Pictures.ownTexture);
        Assert.Single(cloud.Downloads);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void The_clean_up_at_start_deletes_cache_files_older_than_the_days_kept(int daysOld, bool kept)
    {
        app.App.Files.WriteAllBytes("PIC_p2.jpg", Jpeg(40));
        app.App.Settings.SetString("IMG2_p2", "1.000000000");
        var today = app.App.Ui.Clock.LocalNow.ToUniversalTime().Date;
        // Dates the file at 23:00 UTC on the given day. With 7 days kept, a file from seven days
        // back stays, while one from eight days back goes although it is just an hour short of the
        // day that is kept. The saved stamp goes with the file.
        File.SetLastWriteTimeUtc(app.App.Files.PathOf("PIC_p2.jpg"), today.AddDays(-daysOld).AddHours(23));
        ConfigMgr.instance.profilePicCashDays = 7;

        app.App.Ui.Host.Invoke(Pictures.CleanOldProfilePics);

        Assert.Equal((kept, kept ? "1.000000000" : "(none)"), (app.App.Files.Exists("PIC_p2.jpg"), app.Setting("IMG2_p2")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_picture_moves_the_stamp_only_once_uploaded(bool uploadFails)
    {
        var before = StampOf("p1");
        cloud.FailUploads = uploadFails;
        var jpg = Jpeg(120);
        // Moves the clock on five seconds, so a stamp taken from it now would differ from the one
        // read before.
        app.App.Ui.Clock.Advance(5_000);

        app.App.Ui.Host.Invoke(() => app.App.Ui.Root.GetComponentInChildren<CirrusMgr>()!.storeImage(null, "p1", jpg));
        app.Settle();

        // The stamp must stay the same exactly when the upload fails: a moved stamp would tell
        // other devices to drop their cached file for a picture that was not stored.
        Assert.Equal(uploadFails, StampOf("p1") == before);
        Assert.Equal(uploadFails ? null : jpg, uploadFails ? null : app.App.Backend!.Files.Get("profiles/p1.jpg", ProfileImgMgr.maxAllowedSize));
    }

    [Fact]
    public void The_own_picture_goes_with_the_account_when_the_device_forgets_it()
    {
        app.App.Files.WriteAllBytes("profile_img.jpg", Jpeg(90));
        // Loads the own picture first, so that there is a texture in memory as well as a file to
        // be cleared.
        Load("p1");
        Assert.NotNull(Pictures.ownTexture);

        app.App.Ui.Host.Invoke(app.Profile.removeRegistery);

        Assert.Null(Pictures.ownTexture);
        Assert.False(app.App.Files.Exists("profile_img.jpg"));
    }
}
