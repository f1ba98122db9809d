using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Ui;
using Quarn.Ui.Hosting;

namespace Quarn.Services;

/// <summary>
/// Everything one game shares across its screens: the text table and locale, the sound, the tilt,
/// the dialog and veil bookkeeping, sharing, the UI log, the clock and the random source. The
/// start-up (and each test) builds one, hands it to the controller and puts it on the screen's
/// root with <see cref="AttachTo"/>, so that every view below finds it with <see cref="Of"/>.
/// Two instances never share a locale, a mute, a tilt or a dialog stack.
/// </summary>
public sealed class GameServices
{
    // The one reference behind the static faces (Cns.S, Sound.SoundEffect, …): the start-up's
    // services. Until it sets one, the faces read a default English game.
    private static GameServices? s_current;

    /// <summary>Services with the machine's defaults: English texts of the device language, no sound, no tilt.</summary>
    public GameServices(IConfiguration? settings = null, ILoggerFactory? logs = null, string? deviceLanguage = null,
        TimeProvider? clock = null, ITiltSource? tilt = null, Random? random = null)
    {
        Settings = settings ?? NoSettings.Instance;
        Logs = logs ?? NullLoggerFactory.Instance;
        Clock = clock ?? TimeProvider.System;
        Random = random ?? new Random();
        Text = new TextTable(deviceLanguage is null ? null : Cns.LanguageNameOf(deviceLanguage), Logs.CreateLogger("Quarn.Cns"));
        if (settings != null) Text.Configure(settings);
        Tilt = new TiltService(tilt);
        UiLog = new UiLogService(Logs.CreateLogger("Quarn.Cns"));
        Share = new ShareService(Text);
    }

    /// <summary>Services on the machine's parts: its language, settings, log, clock, tilt and seed.</summary>
    public GameServices(Platform platform)
        : this((platform ?? throw new ArgumentNullException(nameof(platform))).Settings, platform.Logs, platform.DeviceLanguage,
            platform.Clock, platform.Tilt, platform.Seed is { } seed ? new Random(seed) : null)
    {
        Platform = platform;
    }

    /// <summary>The machine's parts these services were built on, when built on one.</summary>
    public Platform? Platform { get; }

    /// <summary>The settings the texts were configured from; none when built without.</summary>
    public IConfiguration Settings { get; }

    public TextTable Text { get; }
    public SoundService Sound { get; } = new();
    public TiltService Tilt { get; }
    public DialogService Dialogs { get; } = new();
    public MaskService Masks { get; } = new();
    public SplashService Splashes { get; } = new();
    public ShareService Share { get; }
    public UiLogService UiLog { get; }

    /// <summary>The guide, rules and manual: on the configured site, else the copies in the platform's document folder.</summary>
    public DocumentLinks Documents => _documents ??= new DocumentLinks(Text, Platform?.DocumentFolder ?? DocumentLinks.DefaultFolder, "QUARN", BuildInfo.AppVersion);

    private DocumentLinks? _documents;
    public ILoggerFactory Logs { get; }
    public TimeProvider Clock { get; }
    public Random Random { get; }

    /// <summary>The start-up's services, behind the static faces.</summary>
    public static GameServices Current => s_current ?? Fallback.Instance;

    /// <summary>Makes these the start-up's services, read by the static faces. Done once, by the program's start-up.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>Puts these services on <paramref name="view"/> (a screen's root canvas) for every view below it.</summary>
    public void AttachTo(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.GetComponent<Anchor>() is { } a) a.Services = this;
        else view.AddBehaviour(new Anchor(this));
    }

    /// <summary>Puts these services on the root of <paramref name="ui"/> and shares from it.</summary>
    public void AttachTo(UiRoot ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        AttachTo(ui.Canvas);
        Share.root ??= ui;
    }

    /// <summary>The services of the screen <paramref name="view"/> is on; the start-up's when it has none.</summary>
    public static GameServices Of(View? view)
    {
        if (view?.GetComponentInParent<Anchor>() is { } a) return a.Services;
        if (view?.Ui?.Canvas.GetComponent<Anchor>() is { } r) return r.Services;
        return Current;
    }

    private sealed class Anchor(GameServices services) : Behaviour
    {
        public GameServices Services { get; set; } = services;
    }

    // Built on first use only: a program that sets its own never makes it.
    private static class Fallback
    {
        internal static readonly GameServices Instance = new();
    }
}
