/*
 * Tests the leaderboard's web pages against a real in-process server with a SQLite store. Before
 * each test the fixture obtains tickets, plays runs with them, submits the scores and waits until
 * the verifiers have judged every one, so the tests read a settled board. One test checks raw
 * HTML, status codes and downloaded bytes over HTTP; the other opens the same pages in headless
 * Chromium and compares them with the server's own table answers. The browser test is skipped
 * where Chromium or its driver is not installed.
 */
using System.Net;
using System.Text.Json;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace LeaderboardServer.Tests;

/// <summary>Debian's chromium and its driver, where the test reads the page as a person would.</summary>
public static class Browser
{
    public const string Chromium = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";
    /// <summary>
    /// Looks at the disk on each read, and needs both files: the browser without its driver is of
    /// no use to the test.
    /// </summary>
    public static bool Installed => File.Exists(Chromium) && File.Exists(Driver);
    public const string Missing = "Debian's chromium and chromium-driver are not installed (apt-get install chromium chromium-driver; .ci/run does)";

    /// <summary>
    /// Starts a headless browser that saves its downloads into the given folder. The caller owns
    /// the driver and must dispose it, or the browser process stays behind.
    /// </summary>
    public static ChromeDriver Start(string downloads)
    {
        // The service takes the driver's folder and file name separately. Naming them fixes which
        // driver runs.
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        // Chromium refuses to run as root with its sandbox on, and a container's small /dev/shm
        // can crash it; --no-sandbox and --disable-dev-shm-usage let the test run in both places.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run", "--hide-scrollbars");
        options.AddUserProfilePreference("download.default_directory", downloads);
        // Without this a save dialog could wait for an answer that nobody gives in a headless
        // browser.
        options.AddUserProfilePreference("download.prompt_for_download", false);
        // The limit applies to each command sent to the driver, not to the whole session.
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }
}

/// <summary>
/// Stands in for Fact on tests that need the browser: they are reported as skipped, with the
/// reason, instead of failing.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // xUnit skips a test whose Skip is not null, so leaving it unset lets the test run.
        if (!Browser.Installed) Skip = Browser.Missing;
    }
}

/// <summary>The leaderboard's web page, over a server whose scores were verified by its own playbacks.</summary>
public sealed class WebPageTests : IAsyncLifetime
{
    private const string Script = "<script>alert(1)</script>";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own folder,
    /// database and server.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "leaderboard-web-" + Guid.NewGuid().ToString("N"));
    private InProcessServer _server = null!;
    private string _site = "";
    /// <summary>
    /// The exact bytes submitted for Ann's and Dee's runs, kept so that downloads can be compared
    /// byte for byte.
    /// </summary>
    private byte[] _annRun = [];
    private byte[] _deeDaily = [];

    /// <summary>
    /// xUnit awaits this before each test, which is why the fields above can start out empty.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _server = await InProcessServer.Start(new SqliteLeaderboardStore(Path.Combine(_folder, "players.db")), InProcessServer.Verifying);
        // Cutting the endpoint's path off the server's URL leaves the site's root, to which the
        // tests append "/", "/player" and "/run".
        _site = _server.Url.Replace(ConnectionEndpoint.Path, "");
        using var http = ServerScenarios.Http();
        // Two verified ENDLESS runs, one of them under a nickname that is markup; a claim the replay did not reach stays off the board.
        async Task<(string Nick, string Token, byte[] Replay)> Run(string nick, int? frames, string mode = Game.Net.RunTicket.Endless)
        {
            // The ticket must come first, since the run is played from it and the score is later
            // submitted with the token returned beside it.
            var (ticket, token) = await RankedScenarios.TicketFor(http, _server.Url, nick, mode: mode);
            return (nick, token, RankedScenarios.Play(ticket, frames));
        }
        var ann = await Run("Ann", null);
        _annRun = ann.Replay;
        var script = await Run(Script, 900);
        // Liar's recording is a real one. Only the claim is wrong, one point above what the
        // recording reaches, so the verifier has to refuse it by comparing scores.
        var liar = await Run("Liar", null);
        // And one verified DAILY run of the day.
        var dee = await Run("Dee", 900, Game.Net.RunTicket.Daily);
        _deeDaily = dee.Replay;
        var claims = new (string Nick, string Token, int Score, byte[] Replay)[]
        {
            (ann.Nick, ann.Token, VerificationScenarios.ScoreOf(ann.Replay), ann.Replay),
            (script.Nick, script.Token, VerificationScenarios.ScoreOf(script.Replay), script.Replay),
            (liar.Nick, liar.Token, VerificationScenarios.ScoreOf(liar.Replay) + 1, liar.Replay),
            (dee.Nick, dee.Token, VerificationScenarios.ScoreOf(dee.Replay), dee.Replay),
        };
        foreach (var (nick, token, score, replay) in claims)
            (await ServerScenarios.Post(http, _server.Url, "AddScore", ProfileJson.Write(ServerScenarios.Profile(nick, score)), token, replay)).EnsureSuccessStatusCode();
        // Waits for all four verdicts, the refused one included. Without this the tests could read
        // the board while runs are still queued.
        VerificationScenarios.AwaitVerdicts(_server.Log, claims.Length);
    }

    public async Task DisposeAsync()
    {
        // The order matters: the server stops using the store first, then the pooled SQLite
        // connections are closed because they can keep the database file open, and only then is
        // the folder deleted. A file still in use leaves the folder behind but does not fail the
        // test.
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task PagesEscapeEveryNameServeOnlyVerifiedRunsAndNameNoSecret()
    {
        using var http = ServerScenarios.Http();
        using var board = await http.GetAsync(_site + "/");
        var html = await board.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, board.StatusCode);
        Assert.Equal("text/html", board.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", board.Headers.GetValues("Content-Security-Policy").Single());
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        // The nickname must still be shown, as text. Together with the check above, this rules out
        // a page that passes merely by dropping the name.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        Assert.DoesNotContain("Liar", html);
        Assert.DoesNotContain("token", html, StringComparison.OrdinalIgnoreCase);
        // Each board with the loadout its runs fight with: the server's settings.
        var options = InProcessServer.Verifying;
        var today = Boards.Today(DateTimeOffset.UtcNow);
        Assert.Contains($"<h2>Daily {today}</h2>", html);
        // The ampersand is written as &amp; because this string is searched for in the raw HTML,
        // where an attribute's value is escaped.
        var dailyLink = $"href=\"/run?name=Dee&amp;day={today}\" download=\"swipehero-Dee-daily-{today}.replay\"";
        Assert.Contains(dailyLink, html);
        // The slice drops as many characters as "Level" has, so a scene called "LevelCave" would
        // be shown as "Cave".
        foreach (var loadout in new[] { options.EndlessLoadout, options.DailyLoadout })
            Assert.Contains($"Everyone fights with {loadout.Hero}, level {loadout.Level}, in {loadout.Scene["Level".Length..]}.", html);

        // Unknown names, a missing name, a NUL character and a day that is not a date must all end
        // in 404, not in a server error.
        var cases = new (string Path, HttpStatusCode Status)[]
        {
            ("/player?name=Ann", HttpStatusCode.OK),
            ("/player?name=" + Uri.EscapeDataString(Script), HttpStatusCode.OK),
            ("/player?name=Nobody", HttpStatusCode.NotFound),
            ("/player", HttpStatusCode.NotFound),
            ("/run?name=Ann", HttpStatusCode.OK),
            // Kept apart by its verifier: its recording was never kept.
            ("/run?name=Liar", HttpStatusCode.NotFound),
            ("/run?name=%00", HttpStatusCode.NotFound),
            // A DAILY run downloads by its day; the player has no ENDLESS run, and Ann no DAILY one.
            ($"/run?name=Dee&day={today}", HttpStatusCode.OK),
            ("/run?name=Dee", HttpStatusCode.NotFound),
            ($"/run?name=Ann&day={today}", HttpStatusCode.NotFound),
            ("/run?name=Dee&day=2001-01-01", HttpStatusCode.NotFound),
            ("/run?name=Dee&day=today", HttpStatusCode.NotFound),
        };
        // The error pages are searched for script tags as well, since they too could repeat the
        // name that was asked for.
        foreach (var (path, status) in cases)
        {
            using var answer = await http.GetAsync(_site + path);
            Assert.True(status == answer.StatusCode, path + ": " + answer.StatusCode);
            Assert.DoesNotContain("<script", await answer.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
        }
        using var run = await http.GetAsync(_site + "/run?name=Ann");
        Assert.Equal(_annRun, await run.Content.ReadAsByteArrayAsync());
        Assert.Equal("attachment; filename=\"swipehero-Ann.replay\"", run.Content.Headers.ContentDisposition?.ToString());
        using var dailyRun = await http.GetAsync(_site + $"/run?name=Dee&day={today}");
        Assert.Equal(_deeDaily, await dailyRun.Content.ReadAsByteArrayAsync());
        Assert.Equal($"attachment; filename=\"swipehero-Dee-daily-{today}.replay\"", dailyRun.Content.Headers.ContentDisposition?.ToString());
        // The player's page offers the day's run beside the ENDLESS best.
        using var deePage = await http.GetAsync(_site + "/player?name=Dee");
        var deeHtml = await deePage.Content.ReadAsStringAsync();
        Assert.Contains($"<td>Daily {today}</td><td class=\"num\">1</td>", deeHtml);
        Assert.Contains(dailyLink, deeHtml);
    }

    [BrowserFact]
    public async Task TheBoardInABrowserMatchesTheTableEscapesMarkupDownloadsTheVerifiedBytesAndFitsAPhone()
    {
        using var http = ServerScenarios.Http();
        using var table = await ServerScenarios.Post(http, _server.Url, "GiveMeUsers", "100");
        using var daily = await ServerScenarios.Post(http, _server.Url, "GiveMeBoard", "daily 100");
        // Builds the text of a row as the page should show it: the first entry, Ann with 1234
        // points, becomes "1|Ann|1,234" where the culture groups digits with commas. The position
        // starts again at 1 for each table, because each call counts its own rows.
        static IEnumerable<string> Rows(JsonElement rows) =>
            rows.EnumerateArray().Select((e, i) => $"{i + 1}|{e.GetProperty("NickName").GetString()}|{e.GetProperty("Score").GetInt32():N0}");
        var expected = Rows(JsonDocument.Parse(await table.Content.ReadAsStringAsync()).RootElement)
            .Concat(Rows(JsonDocument.Parse(await daily.Content.ReadAsStringAsync()).RootElement.GetProperty("Rows"))).ToList();
        // Ann and the markup name on the ENDLESS table plus Dee on the DAILY one; Liar is on
        // neither. The count also keeps two empty tables from matching an empty page.
        Assert.Equal(3, expected.Count);

        var downloads = Path.Combine(_folder, "downloads");
        Directory.CreateDirectory(downloads);
        using var driver = Browser.Start(downloads);
        driver.Manage().Window.Size = new System.Drawing.Size(1280, 900);
        driver.Navigate().GoToUrl(_site + "/");
        // Takes the rows of all tables in page order, so ENDLESS must come before DAILY as in the
        // expected list. Cells after the third are left out of the comparison.
        var rows = driver.FindElements(By.CssSelector("tbody tr"))
            .Select(r => r.FindElements(By.TagName("td")).Take(3).Select(c => c.Text).ToArray())
            .Select(c => string.Join("|", c)).ToList();
        Assert.Equal(expected, rows);
        Assert.Empty(driver.FindElements(By.TagName("script")));
        Assert.Equal(Script, driver.FindElement(By.LinkText(Script)).Text);
        Shoot(driver, "leaderboard-page-desktop.png");

        // The download a player gets is the recording the verifier played.
        driver.FindElements(By.CssSelector("a.run"))[0].Click();
        // The first run link on the page has to be Ann's, so this relies on her run outscoring the
        // 900-frame one.
        var file = Path.Combine(downloads, "swipehero-Ann.replay");
        // The click returns before the download is finished, so the file is polled for up to 30
        // seconds. On a timeout the next assertion lists what did arrive.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(file) && waited.Elapsed.TotalSeconds < 30) await Task.Delay(100);
        Assert.True(File.Exists(file), "the run was not downloaded: " + string.Join(", ", Directory.GetFiles(downloads)));
        Assert.Equal(_annRun, await File.ReadAllBytesAsync(file));

        // Following the link shows that the markup name survives the trip through the URL and
        // comes out unchanged as the player page's heading.
        driver.FindElement(By.LinkText(Script)).Click();
        Assert.Equal(Script, driver.FindElement(By.TagName("h1")).Text);

        // At a phone's width nothing runs past the screen's edge.
        driver.Manage().Window.Size = new System.Drawing.Size(390, 844);
        driver.Navigate().GoToUrl(_site + "/");
        // clientWidth is the visible width and scrollWidth the width of the content; the second is
        // larger when something sticks out sideways.
        var width = Convert.ToInt64(driver.ExecuteScript("return document.documentElement.clientWidth"));
        var scroll = Convert.ToInt64(driver.ExecuteScript("return document.documentElement.scrollWidth"));
        Assert.True(width <= 390 && scroll <= width, $"the page is {scroll} px wide in a {width} px window");
        // Cells are measured one by one because a container that clips its content would not widen
        // the page. One pixel is allowed for rounding.
        foreach (var cell in driver.FindElements(By.CssSelector("td, th")))
            Assert.True(cell.Location.X + cell.Size.Width <= width + 1, $"'{cell.Text}' ends at {cell.Location.X + cell.Size.Width} px");
        Shoot(driver, "leaderboard-page-phone.png");
    }

    /// <summary>Kept where a person can look at them: the folder in WEB_SCREENSHOTS, else the test's temporary folder.</summary>
    private void Shoot(ChromeDriver driver, string name)
    {
        // Pictures in the temporary folder are deleted with it when the test ends; only those sent
        // to the folder in WEB_SCREENSHOTS remain.
        var folder = Environment.GetEnvironmentVariable("WEB_SCREENSHOTS") ?? _folder;
        Directory.CreateDirectory(folder);
        driver.GetScreenshot().SaveAsFile(Path.Combine(folder, name));
    }
}
