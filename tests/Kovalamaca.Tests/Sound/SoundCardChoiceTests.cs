/*
 * Checks how the operating system and the player's setting become a sound request, and how
 * DesktopSound.Open acts on it. The first tests look only at SoundRequest.For: which card comes
 * first, the buffer in milliseconds and the complaint. The later ones pass Open the two methods of
 * Openers, which hand out pretend cards or nothing and record what they were asked, so real sound
 * hardware plays no part. Those tests then read that record, the engine's log and HasDevice; the
 * last one renders the opened card's mixer by hand.
 */
using Kovalamaca.Content;
using Kovalamaca.Desktop.Sound;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Sound;

/// <summary>
/// Which sound card the game opens on each system and the buffer it asks for, the player's
/// override of it, and the fall back to the window library's card when the game's own cannot open.
/// </summary>
public class SoundCardChoiceTests
{
    /// <summary>
    /// The limits are tested from both sides: 20 and 500 are taken as they are, while 19 and 501
    /// fall back to 80 and are quoted in the complaint. A blank setting counts as none, and
    /// "library" is accepted in capitals or with spaces round it. For Other the buffer stays null
    /// in all four rows, so even a well-formed 60 draws a complaint.
    /// </summary>
    public static TheoryData<string, string?, bool, int?, string?> Requests => new()
    {
        // the system, the player's setting, own card first, buffer asked, what the complaint names (null: none)
        { "Windows", null, true, 80, null },
        { "Windows", "  ", true, 80, null },
        { "Windows", "40", true, 40, null },
        { "Windows", "20", true, 20, null },
        { "Windows", "500", true, 500, null },
        { "Windows", " library ", false, null, null },
        { "Windows", "LIBRARY", false, null, null },
        { "Windows", "19", true, 80, "\"19\"" },
        { "Windows", "501", true, 80, "\"501\"" },
        { "Windows", "-80", true, 80, "\"-80\"" },
        { "Windows", "80.5", true, 80, "\"80.5\"" },
        { "Windows", "99999999999999", true, 80, "\"99999999999999\"" },
        { "Windows", "loud\u001b[2J", true, 80, "\"loud?[2J\"" },
        { "Linux", null, false, 80, null },
        { "Linux", "120", false, 120, null },
        { "Linux", "library", false, null, null },
        { "Linux", "fast", false, 80, "\"fast\"" },
        { "Other", null, false, null, null },
        { "Other", "library", false, null, null },
        { "Other", "60", false, null, "no effect on this system" },
        { "Other", "fast", false, null, "\"fast\"" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_system_asks_for_its_card_and_buffer_and_a_setting_that_means_nothing_is_said(
        string system, string? setting, bool ownCard, int? bufferMs, string? complaint)
    {
        // The table names the system as text; Enum.Parse throws on a name that is not a
        // SoundSystem member, so a misspelt row fails instead of testing something else.
        var r = SoundRequest.For(Enum.Parse<SoundSystem>(system), setting);
        Assert.Equal(ownCard, r.OwnCard);
        Assert.Equal(bufferMs, r.BufferMs);
        if (complaint is null) Assert.Null(r.Complaint);
        else
        {
            Assert.NotNull(r.Complaint);
            Assert.Contains(SoundRequest.Variable, r.Complaint);
            Assert.Contains(complaint, r.Complaint);
            Assert.DoesNotContain('\u001b', r.Complaint);
        }
    }

    [Fact]
    public void A_long_setting_is_cut_in_the_complaint()
    {
        // The setting is 220 characters long, so a message under 200 cannot hold it whole; it
        // starts with digits but is no number, so it must draw a complaint.
        var r = SoundRequest.For(SoundSystem.Windows, new string('9', 20) + new string('x', 200));
        Assert.NotNull(r.Complaint);
        Assert.True(r.Complaint.Length < 200, r.Complaint);
        Assert.Contains("...", r.Complaint);
    }

    /// <summary>A card that plays nowhere: what the game hands it reaches its mixer all the same.</summary>
    private sealed class PretendCard(string description) : MixerCard
    {
        public override string Description => description;

        public bool Disposed { get; private set; }

        /// <summary>
        /// Opens the inherited mixer to the test, which renders it by hand because no hardware
        /// pulls samples from this card.
        /// </summary>
        public Mixer Mix => Mixer;

        public override void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Stands in for the two ways of opening a card. Each call is recorded before its outcome is
    /// decided, so a failed attempt still counts as asked, and Opened keeps the latest card handed
    /// out for a test to inspect afterwards.
    /// </summary>
    private sealed class Openers(bool ownOpens, bool libraryOpens)
    {
        public List<int> OwnAsked { get; } = [];
        public List<int?> LibraryAsked { get; } = [];
        public PretendCard? Opened { get; private set; }

        public MixerCard? Own(int ms, out string failure)
        {
            OwnAsked.Add(ms);
            failure = ownOpens ? "" : "COMException: no endpoint";
            return ownOpens ? Opened = new PretendCard($"WASAPI, {ms} ms buffer") : null;
        }

        public MixerCard? Library(int? ms)
        {
            LibraryAsked.Add(ms);
            return libraryOpens ? Opened = new PretendCard("the window library's card") : null;
        }
    }

    /// <summary>
    /// Picks log lines by three case-sensitive fragments, in the log's own order. A line holding
    /// several of them counts once, and a message worded without any of them would slip past the
    /// counts made from this list.
    /// </summary>
    private static List<string> SoundLines(TestWorld w) =>
        [.. w.Engine.DevLog.Recent.Where(l => l.Contains("Sound", StringComparison.Ordinal) || l.Contains("audio device", StringComparison.Ordinal) || l.Contains(SoundRequest.Variable, StringComparison.Ordinal))];

    [Fact]
    public void On_Windows_the_own_card_plays_with_the_buffer_asked_and_the_library_is_never_opened()
    {
        using var w = new TestWorld();
        var o = new Openers(ownOpens: true, libraryOpens: true);
        var sound = DesktopSound.Open(w.Engine, SoundRequest.For(SoundSystem.Windows, null), o.Own, o.Library);
        Assert.NotNull(sound);
        Assert.Equal([80], o.OwnAsked);
        Assert.Empty(o.LibraryAsked);
        Assert.True(w.Engine.Audio.HasDevice);
        var line = Assert.Single(SoundLines(w));
        Assert.Contains("(WASAPI, 80 ms buffer)", line);
        // Disposed by hand, not with using, because the checks after it need the closed state: the
        // card released and the engine without a device.
        sound.Dispose();
        Assert.True(o.Opened!.Disposed);
        Assert.False(w.Engine.Audio.HasDevice);
    }

    [Fact]
    public void When_the_own_card_cannot_open_the_library_card_plays_and_one_line_says_why()
    {
        using var w = new TestWorld();
        var o = new Openers(ownOpens: false, libraryOpens: true);
        using var sound = DesktopSound.Open(w.Engine, SoundRequest.For(SoundSystem.Windows, "60"), o.Own, o.Library);
        Assert.NotNull(sound);
        Assert.Equal([60], o.OwnAsked);
        Assert.Single(o.LibraryAsked);
        Assert.True(w.Engine.Audio.HasDevice);
        var lines = SoundLines(w);
        Assert.Equal(2, lines.Count); // the fallback, then the sounds made
        Assert.Contains("own card could not open (COMException: no endpoint)", lines[0]);
        Assert.Contains("window library's card is tried instead", lines[0]);
        Assert.Contains("(the window library's card)", lines[1]);
    }

    [Fact]
    public void Without_any_card_the_game_plays_on_and_says_so_once()
    {
        using var w = new TestWorld();
        var o = new Openers(ownOpens: false, libraryOpens: false);
        var sound = DesktopSound.Open(w.Engine, SoundRequest.For(SoundSystem.Windows, null), o.Own, o.Library);
        Assert.Null(sound);
        Assert.False(w.Engine.Audio.HasDevice);
        var lines = SoundLines(w);
        Assert.Equal(2, lines.Count);
        Assert.Contains("No audio device could be opened", lines[1]);
        w.Engine.Audio.Play(SoundBank.Button); // a cue without a card is fine
        w.Frames(2);
    }

    [Theory]
    [InlineData("Windows", "library", null)]
    [InlineData("Linux", null, 80)]
    [InlineData("Linux", "library", null)]
    [InlineData("Other", null, null)]
    public void Elsewhere_or_when_the_player_asks_for_it_only_the_library_card_is_opened_with_the_buffer_for_its_server(
        string system, string? setting, int? serverMs)
    {
        using var w = new TestWorld();
        var o = new Openers(ownOpens: true, libraryOpens: true);
        using var sound = DesktopSound.Open(w.Engine, SoundRequest.For(Enum.Parse<SoundSystem>(system), setting), o.Own, o.Library);
        Assert.NotNull(sound);
        // Both openers would succeed here, so an empty OwnAsked shows that the own card was passed
        // over, not that it failed. In the next check a list holding one null means the library
        // was asked once without a size; not being asked at all would leave the list empty.
        Assert.Empty(o.OwnAsked);
        Assert.Equal([serverMs], o.LibraryAsked);
        Assert.Single(SoundLines(w));
    }

    [Fact]
    public void A_setting_that_means_nothing_is_said_once_as_a_warning_and_the_default_is_asked_for()
    {
        using var w = new TestWorld();
        var o = new Openers(ownOpens: true, libraryOpens: true);
        using var sound = DesktopSound.Open(w.Engine, SoundRequest.For(SoundSystem.Windows, "lots"), o.Own, o.Library);
        Assert.Equal([80], o.OwnAsked);
        var warned = Assert.Single(w.Engine.DevLog.Recent, l => l.Contains(SoundRequest.Variable, StringComparison.Ordinal));
        Assert.Contains("[warn]", warned);
    }

    [Fact]
    public void The_frames_cues_reach_the_opened_cards_mixer_together_at_the_frames_end()
    {
        using var w = new TestWorld();
        SoundBank.Install(w.Engine.Audio);
        var o = new Openers(ownOpens: true, libraryOpens: true);
        using var sound = DesktopSound.Open(w.Engine, SoundRequest.For(SoundSystem.Windows, null), o.Own, o.Library);
        var mix = o.Opened!.Mix;
        var output = new float[2 * 4410];
        mix.Render(output);
        // Silence before the cue matters twice: it shows that opening a card plays nothing by
        // itself, and it leaves the reused buffer at zero, so the sound found later can only come
        // from the second render.
        Assert.All(output, s => Assert.Equal(0f, s));
        w.Engine.Audio.Play(SoundBank.Button);
        w.Frames(1);
        mix.Render(output);
        Assert.Contains(output, s => MathF.Abs(s) > 0.01f);
    }
}
