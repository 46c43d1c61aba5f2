/*
 * Exercises the house ad network from initialisation through loading and showing to closing, with
 * real picture files in a temporary folder and a scene harness that moves time and frames. AddAd
 * writes the files, Initialized brings a network up, and Load asks for one ad and runs time until
 * the callback has answered. Answers and ad events arrive on a later frame, so a test must run
 * frames before it checks them. Log lines must likewise be delivered before they are looked at.
 * The folder, harness and log list are shared by the methods of one test instance.
 */
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.Ads;

public sealed class HouseAdNetworkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own empty
    /// folder and pictures of one case can't be served in another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-house-ads-").FullName;
    private readonly SceneHarness ui = new();
    private readonly List<LogEntry> log = new();

    public HouseAdNetworkTests()
    {
        // Entries reach this list when the log is delivered, which is why tests call Deliver
        // before they search it.
        ui.Host.Log.LineLogged += log.Add;
        ui.Frame();
    }

    public void Dispose()
    {
        // The scene goes before the folder, so nothing shown is left standing when its picture
        // files are deleted.
        ui.Scene.DestroyImmediate(ui.Root);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_house_ad_opens_full_window_with_its_picture_and_text_and_closes_only_after_the_wait()
    {
        AddAd("spring.png", 800, 400, "Spring league: play Dorvel");
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder, CloseButtonDelayMs = 3_000 });
        var ad = Load(network).Ad!;
        // The four events write into one list, so the checks cover their order as well as whether
        // they came.
        var seen = new List<string>();
        ad.FullScreenOpened += () => seen.Add("opened");
        ad.ImpressionRecorded += () => seen.Add("impression");
        ad.Clicked += () => seen.Add("clicked");
        ad.FullScreenClosed += () => seen.Add("closed");
        Assert.True(ad.CanShow());

        ad.Show();
        Assert.Empty(seen); // callbacks never run inside the call
        ui.Frame();

        // The overlay's children are found by path, so renaming Backdrop, AdText, AdPicture or
        // CloseButton in the overlay breaks these lookups.
        const string overlay = HouseInterstitialOverlay.ObjectName + "/Backdrop";
        Assert.Equal(["opened", "impression"], seen);
        Assert.Equal("Spring league: play Dorvel", ui.Text(overlay + "/AdText"));
        Assert.Equal("house-ad:spring.png", ui.Get<Image>(overlay + "/AdPicture").Sprite!.Id);
        Assert.False(ad.CanShow());
        ui.Click(overlay + "/AdPicture");
        Assert.Equal("clicked", seen[^1]);
        // The wait is 3,000 ms: after 2,800 the button must still be hidden, and 300 more passes
        // the limit. The 200 ms left over allows for time taken by the frames and the click before
        // it.
        ui.RunFor(2_800);
        Assert.False(ui.IsActive(overlay + "/CloseButton"));
        ui.RunFor(300);

        ui.Click(overlay + "/CloseButton");

        Assert.Equal("closed", seen[^1]);
        Assert.False(ui.IsActive(HouseInterstitialOverlay.ObjectName));
        // An ad can be shown once. This second Show, after the close, must not add another
        // "opened" to the list.
        ad.Show();
        ui.Frame();
        Assert.Single(seen, "opened");
    }

    /// <summary>
    /// A load is filled when the running sum of the rate reaches the next whole number. At 0.25 the
    /// sums are 0.25, 0.5, 0.75 and 1.0, so the fourth load alone is filled; at 0.5 it is the
    /// second and fourth.
    /// </summary>
    [Theory]
    [InlineData(1.0, "FFFF")]
    [InlineData(0.5, "-F-F")]
    [InlineData(0.25, "---F")]
    [InlineData(0.0, "----")]
    public void The_fill_rate_spreads_the_filled_loads_evenly(double rate, string expected)
    {
        AddAd("a.png", 100, 100, "");
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder, FillRate = rate });

        // The four loads share one network because the spread depends on the loads before; a new
        // network for each would start the pattern again.
        var outcomes = string.Concat(Enumerable.Range(0, 4).Select(_ => Load(network).Ad is null ? '-' : 'F'));

        Assert.Equal(expected, outcomes);
    }

    [Fact]
    public void Loads_fail_with_a_clear_error_before_initialisation_without_ads_and_on_a_failed_initialisation()
    {
        // A missing folder does not fail the initialisation: the network comes up and then answers
        // its loads with NoFill, as with an empty folder.
        var settings = new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = Path.Combine(folder, "missing") };
        var network = new HouseAdNetwork(ui.Scene, settings);
        Assert.Equal(AdErrorCode.NotInitialized, Load(network).Error!.Code);

        Initialized(network);
        Assert.Equal(AdErrorCode.NoFill, Load(network).Error!.Code);

        AdError? initError = null;
        var failing = new HouseAdNetwork(ui.Scene, new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder, FailInitialization = true });
        // The error is caught by the callback, which has run by the end of the next frame;
        // IsInitialized must stay false afterwards.
        failing.Initialize("app", true, e => initError = e);
        ui.Frame();
        Assert.Equal(AdErrorCode.InitializationFailed, initError!.Code);
        Assert.False(failing.IsInitialized);
    }

    [Fact]
    public void Unreadable_pictures_are_skipped_with_a_warning_and_the_others_served_in_turn()
    {
        // The name sorts before the good pictures, so the first load has to get past it. notes.txt
        // has no picture of the same name and must not count as an ad.
        File.WriteAllText(Path.Combine(folder, "a-broken.png"), "not a picture");
        AddAd("b.png", 100, 50, "B");
        AddAd("c.jpg", 100, 50, "C", jpeg: true);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "operator notes");
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder });

        var served = Enumerable.Range(0, 3).Select(_ => Load(network).Ad!.Description).ToList();

        // A description reads "house ad b.png for unit 'unit'", so the third word is the file
        // name. Three loads over two usable pictures show the turn going back to the first.
        Assert.Equal(["b.png", "c.jpg", "b.png"], served.Select(d => d.Split(' ')[2]));
        ui.Host.Log.Deliver();
        Assert.Contains(log, e => e.Type == LogType.Warning && e.Message.Contains("a-broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_network_set_to_fail_showing_reports_the_failure_and_opens_nothing()
    {
        // The picture is good and the load succeeds, so the failure can come from FailShow alone.
        AddAd("a.png", 100, 100, "");
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder, FailShow = true });
        var ad = Load(network).Ad!;
        AdError? failed = null;
        ad.FullScreenFailed += e => failed = e;

        ad.Show();
        ui.Frame();

        Assert.Equal(AdErrorCode.ShowFailed, failed!.Code);
        Assert.False(ui.IsActive(HouseInterstitialOverlay.ObjectName));
    }

    [Fact]
    public void The_none_network_fails_every_load_with_no_fill_after_the_call()
    {
        var network = AdNetworkFactory.Create(AdNetworkSettings.None, ui.Scene);
        Initialized(network);
        AdError? error = null;

        // The callback must not run inside the call, even though this network has nothing to wait
        // for. Callers can therefore finish their own set-up before the answer comes.
        network.LoadInterstitial("unit", (_, e) => error = e);
        Assert.Null(error);
        ui.Frame();

        Assert.Equal(AdErrorCode.NoFill, error!.Code);
    }

    /// <summary>
    /// Blanks around the name and its case are ignored. An unknown or null text returns false and
    /// leaves None as the parsed kind, so the out value is defined either way.
    /// </summary>
    [Theory]
    [InlineData("house", true, AdNetworkKind.House)]
    [InlineData(" HOUSE ", true, AdNetworkKind.House)]
    [InlineData("none", true, AdNetworkKind.None)]
    [InlineData("pavo", false, AdNetworkKind.None)]
    [InlineData(null, false, AdNetworkKind.None)]
    public void The_deployment_names_the_network_kind(string? text, bool known, AdNetworkKind kind)
    {
        Assert.Equal(known, AdNetworkSettings.TryParseKind(text, out var parsed));
        Assert.Equal(kind, parsed);
    }

    private IAdNetwork Initialized(AdNetworkSettings settings) => Initialized(new HouseAdNetwork(ui.Scene, settings));

    /// <summary>
    /// One frame is enough for the initialisation to finish. The assertion stops a test here rather
    /// than at a confusing NotInitialized error in a later load.
    /// </summary>
    private IAdNetwork Initialized(IAdNetwork network)
    {
        network.Initialize("app", false, _ => { });
        ui.Frame();
        Assert.True(network.IsInitialized);
        return network;
    }

    /// <summary>
    /// Returns the ad or the error as the callback gave them. The result stays null until the
    /// callback runs, so a load that hasn't answered within 1,000 ms throws instead of passing for
    /// an unfilled one.
    /// </summary>
    private (IInterstitialAd? Ad, AdError? Error) Load(IAdNetwork network)
    {
        (IInterstitialAd?, AdError?)? result = null;
        network.LoadInterstitial("unit", (ad, error) => result = (ad, error));
        ui.RunFor(1_000);
        return result ?? throw new Xunit.Sdk.XunitException("the load did not complete");
    }

    /// <summary>
    /// The ad's text lives beside the picture under the same name with .txt, so "c.jpg" is paired
    /// with "c.txt". An empty text writes no file at all.
    /// </summary>
    private void AddAd(string file, int width, int height, string text, bool jpeg = false)
    {
        File.WriteAllBytes(Path.Combine(folder, file), jpeg ? PictureHeaders.Jpeg(width, height) : PictureHeaders.Png(width, height));
        if (text.Length > 0)
            File.WriteAllText(Path.Combine(folder, Path.ChangeExtension(file, ".txt")), text);
    }

    // A pipe named like a picture once froze the window for good; a link to /dev/zero took 4.6 GB.
    [Fact]
    public void Only_regular_files_count_and_a_bad_one_never_stops_the_load()
    {
        // mkfifo and /dev/zero need a Unix system; elsewhere the test returns early and checks
        // nothing.
        if (!OperatingSystem.IsLinux())
            return;
        // Waiting for the process makes sure the pipe exists before the load. The names a, b and c
        // sort before d.png, so the load meets every bad entry first.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder, "a-pipe.png")))
            mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(folder, "b-zero.png"), "/dev/zero");
        Directory.CreateDirectory(Path.Combine(folder, "c-folder.png"));
        AddAd("d.png", 100, 50, "D");
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder });

        // The counter covers the current thread alone, so reading shows up here when the harness
        // runs the background work on the test's own thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var ad = Load(network).Ad;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal("house ad d.png for unit 'unit'", ad?.Description);
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated");
        ui.Host.Log.Deliver();
        Assert.Contains(log, e => e.Message.Contains("a-pipe.png is not a regular file", StringComparison.Ordinal));
        Assert.Contains(log, e => e.Message.Contains("b-zero.png is not a regular file", StringComparison.Ordinal));
    }

    // A 400 MB text file once took 2 GB, and every load read every picture of the folder.
    [Fact]
    public void A_load_reads_only_the_chosen_picture_and_a_few_kilobytes_of_its_text()
    {
        AddAd("a.png", 100, 50, "");
        using (var text = new FileStream(Path.Combine(folder, "a.txt"), FileMode.Create))
        {
            text.Write("Spring league "u8);
            // SetLength grows the file to 400 MiB without the test having to write or hold that
            // much.
            text.SetLength(400L * 1024 * 1024);
        }
        // Each of these is over 3 MiB, so reading even one of them whole would break the 1 MiB
        // bound below.
        for (var i = 0; i < 4; i++)
            File.WriteAllBytes(Path.Combine(folder, $"b{i}.png"), [.. PictureHeaders.Png(10, 10), .. new byte[3 * 1024 * 1024]]);
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder });

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var ad = Load(network).Ad!;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal("house ad a.png for unit 'unit'", ad.Description);
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated");
        ad.Show();
        ui.Frame();
        var shown = ui.Text(HouseInterstitialOverlay.ObjectName + "/Backdrop/AdText");
        Assert.StartsWith("Spring league", shown);
        // The text is cut when it is read, so the overlay gets its beginning and no more than
        // MaxTextLength characters.
        Assert.True(shown.Length <= HouseAdContent.MaxTextLength);
    }

    [Fact]
    public void Pictures_larger_than_the_limit_are_skipped_without_being_read()
    {
        using (var big = new FileStream(Path.Combine(folder, "a-big.png"), FileMode.Create))
        {
            big.Write(PictureHeaders.Png(100, 100));
            // One byte over the limit, behind the same kind of header that other tests load
            // successfully, so size is the reason for skipping it.
            big.SetLength(HouseAdContent.MaxPictureBytes + 1);
        }
        AddAd("b.png", 100, 50, "");
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder });

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal("house ad b.png for unit 'unit'", Load(network).Ad?.Description);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1024 * 1024);
    }

    [Fact]
    public void The_folder_is_read_in_the_background_and_the_answer_comes_on_the_main_thread()
    {
        AddAd("a.png", 100, 50, "A");
        // Put in place before the network is built and the load begins, so the folder work lands
        // in the held list.
        var background = new HeldBackgroundWork();
        ui.Host.Services.Background = background;
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder, LoadDelayMs = 100 });
        IInterstitialAd? loaded = null;

        network.LoadInterstitial("unit", (ad, _) => loaded = ad);
        // Far more than the 100 ms load delay passes, which shows that the answer waits for the
        // folder work and not for the delay alone.
        ui.RunFor(1_000);
        Assert.Null(loaded);
        Assert.Equal(1, background.Held);

        background.RunAll();
        // Finishing the work completes its task, but the callback still waits for the next frame,
        // where scene objects may be touched.
        Assert.Null(loaded);
        ui.Frame();
        Assert.NotNull(loaded);
    }

    [Fact]
    public void A_close_wait_set_in_code_to_no_number_still_lets_the_ad_close()
    {
        AddAd("a.png", 100, 50, "");
        // Comparisons with infinity or NaN could leave a wait that never ends. Both must act as a
        // short wait: the load answers within Load's 1,000 ms and the button is there after 100.
        var network = Initialized(new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = folder, CloseButtonDelayMs = double.PositiveInfinity, LoadDelayMs = double.NaN });

        var ad = Load(network).Ad!;
        ad.Show();
        ui.RunFor(100);

        Assert.True(ui.IsActive(HouseInterstitialOverlay.ObjectName + "/Backdrop/CloseButton"));
    }

    /// <summary>Background work that waits until the test lets it run.</summary>
    private sealed class HeldBackgroundWork : Cardroom.Platform.Services.IBackgroundWork
    {
        private readonly List<Action> held = new();

        public int Held => held.Count;

        public Task<T> Run<T>(Func<T> work)
        {
            var done = new TaskCompletionSource<T>();
            // The work runs when RunAll calls this action, on the caller's thread, and its result
            // then completes the task handed out earlier.
            held.Add(() => done.SetResult(work()));
            return done.Task;
        }

        public void RunAll()
        {
            foreach (var work in held)
                work();
            // A task source can be completed once, so finished work must leave the list or a
            // second RunAll would throw.
            held.Clear();
        }
    }
}
