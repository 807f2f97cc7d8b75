/*
 * Checks the static Device class: which addresses it hands to the opener, how it keeps resolution,
 * vibration and quit requests, and how it turns cultures and locale names into a SystemLanguage.
 * The constructor swaps Device.UrlOpener for the Add of a list, so OpenUrl leaves a record to read
 * instead of starting a program. Device state is static and outlives a test instance; creating a
 * HeadlessHost resets it, which one test checks directly. Refusals and failures come back as
 * return values plus a warning in Logs, not as exceptions.
 */
using System.Globalization;
using Xunit;

namespace Hushfire.Engine.Tests;

public sealed class DeviceTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this list starts empty every time.
    /// </summary>
    readonly List<string> opened = new();

    /// <summary>
    /// The base constructor has finished by the time this body runs, so its setup cannot overwrite
    /// the recording opener.
    /// </summary>
    public DeviceTests() => Device.UrlOpener = opened.Add;

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("  javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("relative/page.html")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Only_http_and_https_addresses_are_opened(string? url)
    {
        Assert.False(Device.OpenUrl(url));
        Assert.Empty(opened);
        // The warning is part of the contract: the caller gets only false, and the log says that
        // the address was refused.
        Assert.Contains(Logs.Warnings, l => l.StartsWith("Refused to open"));
    }

    [Theory]
    [InlineData("https://example.com/store?id=com.example", "https://example.com/store?id=com.example")]
    [InlineData("HTTP://Example.COM", "http://example.com/")]
    [InlineData("https://example.com/a b\"c", "https://example.com/a%20b%22c")]
    [InlineData(" https://example.com/x ", "https://example.com/x")]
    public void Web_addresses_reach_the_opener_in_escaped_form(string url, string handed)
    {
        Assert.True(Device.OpenUrl(url));
        Assert.Equal(new[] { handed }, opened);
    }

    [Fact]
    public void A_failing_opener_is_logged_and_reported()
    {
        // Process.Start throws this exception type when it cannot start a program; OpenUrl has to
        // catch it, return false and put its message into the warning.
        Device.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no opener installed");
        Assert.False(Device.OpenUrl("https://example.com"));
        Assert.Contains(Logs.Warnings, l => l.Contains("no opener installed"));
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // Only the start info is built here, nothing is run. The blank, semicolon, ampersand and
        // backticks would split or change the command in a shell, so the address must stay one
        // untouched ArgumentList entry.
        var info = Device.OpenerStartInfo("https://example.com/?q=a;rm -rf ~&x=`id`");
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { "https://example.com/?q=a;rm -rf ~&x=`id`" }, info.ArgumentList);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so this
        // one has to stay empty.
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void A_reset_restores_the_services_and_settings()
    {
        // Each value set here differs from the one expected after the reset, such as 60 against 30
        // frames a second, so a setting that was not restored would show.
        Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        Device.SetResolution(1280, 576, fullScreen: true);
        Device.TargetFrameRate = 60;
        Device.VSyncCount = 1;
        Device.Vibrate();
        Device.Quit();

        // Constructing the second host is the step that resets Device; the asserts below must come
        // after it.
        using var next = new HeadlessHost();

        Assert.Null(Device.RequestedResolution);
        Assert.False(Device.FullScreen);
        Assert.Equal(30, Device.TargetFrameRate);
        Assert.Equal(0, Device.VSyncCount);
        Assert.Equal(0, Device.VibrationCount);
        Assert.False(Device.QuitRequested);
        Assert.Null(Device.ReachabilityProbe);
        // The request above was 1280 by 576, so the height is what shows that the screen size went
        // back as well.
        Assert.Equal((1280, 720), (ScreenInfo.Width, ScreenInfo.Height));
    }

    [Fact]
    public void Reachability_comes_from_the_probe_and_a_failing_probe_reads_as_not_reachable()
    {
        // The probe is asked on each read: swapping it changes the very next answer, with no
        // cached value in between.
        Device.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Device.Reachability);
        Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Device.Reachability);
        Device.ReachabilityProbe = () => throw new InvalidOperationException();
        Assert.Equal(NetworkReachability.NotReachable, Device.Reachability);
        // The probe before gave the same answer, so the warning is what shows that the exception
        // was met and caught.
        Assert.NotEmpty(Logs.Warnings);
    }

    [Fact]
    public void Vibration_is_a_log_line_and_an_event()
    {
        int events = 0;
        Device.Vibrated += () => events++;
        Device.Vibrate();
        Device.Vibrate();
        Assert.Equal(2, Device.VibrationCount);
        Assert.Equal(2, events);
        Assert.Equal(2, Logs.Lines.Count(l => l.StartsWith("Vibrate")));
    }

    [Fact]
    public void A_resolution_request_is_kept_for_the_host_and_sizes_the_screen()
    {
        int changes = 0;
        Device.ScreenSettingsChanged += () => changes++;

        Device.SetResolution(1280, 576, fullScreen: true);
        // A zero width makes the whole request void: the size stays 1280 by 576, full screen stays
        // true although false was passed, and the changed event is not raised a second time.
        Device.SetResolution(0, 100, fullScreen: false);

        Assert.Equal((1280, 576), Device.RequestedResolution);
        Assert.True(Device.FullScreen);
        Assert.Equal(1, changes);
        Assert.Equal(new Rect(0, 0, 1280, 576), Device.SafeArea);
        Assert.Equal((1280, 576), (Screen.Width, Screen.Height));
        Assert.Contains(Logs.Warnings, l => l.Contains("0 x 100"));
    }

    /// <summary>
    /// Counts its calls instead of setting a flag, so a second notification would be seen.
    /// </summary>
    sealed class Quitter : Behaviour
    {
        public int Quits;
        protected override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Quit_asks_the_host_to_stop_and_tells_the_behaviours_once()
    {
        var q = new GameObject("Q").AddComponent<Quitter>();
        bool raised = false;
        Runtime.Quitting += () => raised = true;

        // The second call must not repeat the notification: the count stays at 1 while
        // QuitRequested remains set.
        Device.Quit();
        Device.Quit();

        Assert.True(Device.QuitRequested);
        Assert.True(raised);
        Assert.Equal(1, q.Quits);
    }

    /// <summary>
    /// For Chinese the region or script decides: CN, SG and Hans give simplified, TW and Hant
    /// traditional, and a bare "zh" the general value. For the others the language part is enough,
    /// so pt-BR and pt-PT both give Portuguese.
    /// </summary>
    [Theory]
    [InlineData("ar-SA", SystemLanguage.Arabic)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("it-IT", SystemLanguage.Italian)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("pt-PT", SystemLanguage.Portuguese)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("nl-NL", SystemLanguage.Dutch)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_follows_the_user_interface_culture(string culture, SystemLanguage language)
    {
        // The invariant culture belongs to no language, so it has to come out as Unknown rather
        // than as a default language.
        Device.CultureOverride = culture == "" ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        Assert.Equal(language, Device.SystemLanguage);
    }

    /// <summary>
    /// Environment names use an underscore and may carry an encoding after a dot or a modifier
    /// after an at sign: "zh_TW.UTF-8" still has to read as zh with region TW. "C" and unknown
    /// codes give Unknown instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    [InlineData("C", SystemLanguage.Unknown)]
    public void Locale_names_of_the_environment_map_too(string name, SystemLanguage language)
        => Assert.Equal(language, Device.LanguageOf(name));
}
