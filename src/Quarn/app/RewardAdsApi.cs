using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.App;

/// <summary>
/// Shows a rewarded ad when the user asks for one and passes its reward on. One instance per
/// controller: fetching starts at <see cref="Init"/>, the panel "MobileAds" covers the screen
/// while an ad is fetched or shown, and tapping the panel cancels.
/// </summary>
public sealed class RewardAdsApi
{
    public const string PanelName = "MobileAds";

    /// <summary>Where fetching and showing stand.</summary>
    public enum Status
    {
        NONE = 0,
        REQUESTED = 1,
        LOADED = 2,
        SHOWN = 3,
    }

    private readonly IAdClient _client;
    private readonly TextTable _text;

    public RewardAdsApi(IAdClient client, TextTable text)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _text = text ?? throw new ArgumentNullException(nameof(text));
    }

    public string appId { get; private set; } = "";

    public string adUnitId { get; private set; } = "";

    public IRewardedVideoAd? rewardedVideo { get; private set; }

    /// <summary>The panel currently shown, or none.</summary>
    public View? panel { get; private set; }

    public Status state { get; private set; }

    public bool inited { get; private set; }

    /// <summary>When set, every event is also written on the panel (a diagnostic; off in the shipped game).</summary>
    public bool logOutput { get; set; }

    private Label? _panelText;

    public void Init(Action<object?, AdReward>? onAdRewarded)
    {
        if (inited)
            return;
        appId = _text.AdAppID;
        adUnitId = _text.AdUnitID;
        _client.Initialize(appId);
        var ad = _client.RewardedVideo;
        rewardedVideo = ad;
        ad.Loaded += OnLoaded;
        ad.FailedToLoad += OnFailedToLoad;
        ad.Opening += () => Write("Opened");
        ad.Started += () => Write("Started");
        ad.Closed += OnClosed;
        ad.Rewarded += r => Write($"Rewarded for {r.Amount} {r.Type}");
        ad.LeftApplication += () => Write("LeftApplication");
        if (onAdRewarded != null)
            ad.Rewarded += r => onAdRewarded(this, r);
        inited = true;
        request();
        state = Status.NONE;
    }

    /// <summary>The user asked for an ad: the panel goes up under <paramref name="frame"/> and the ad shows as soon as there is one.</summary>
    public void make(View frame, Action<object?, AdReward>? onAdRewarded)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Init(onAdRewarded);
        panel?.Destroy();
        panel = MakePanel(frame);
        Write("Make");
        switch (state)
        {
            case Status.NONE or Status.SHOWN:
                request();
                break;
            case Status.LOADED:
                show();
                break;
        }
    }

    public void request()
    {
        if (state is not (Status.NONE or Status.SHOWN) || rewardedVideo == null)
            return;
        // Set first: a client may report the ad loaded before Load returns.
        state = Status.REQUESTED;
        Write("Request");
        rewardedVideo.Load(adUnitId);
    }

    public void show()
    {
        if (panel == null || panel.IsDestroying || rewardedVideo == null)
            return;
        state = Status.SHOWN;
        Write("Show");
        rewardedVideo.Show(panel.Parent ?? panel);
    }

    public void destroy()
    {
        state = Status.NONE;
        if (panel != null)
        {
            panel.Destroy();
            panel = null;
            _panelText = null;
        }
        request();
    }

    public void onPushPanel() => destroy();

    private void OnLoaded()
    {
        Write("Loaded");
        state = Status.LOADED;
        show();
    }

    private void OnFailedToLoad(string message)
    {
        Write($"FailedToLoad with message: {message}");
        destroy();
    }

    private void OnClosed()
    {
        Write("Closed");
        destroy();
    }

    private void Write(string text)
    {
        if (!logOutput || _panelText == null)
            return;
        _panelText.Text = _panelText.Text.Length == 0 ? Ui.Text.Markup.Escape(text) : _panelText.Text + "\n" + Ui.Text.Markup.Escape(text);
    }

    private View MakePanel(View frame)
    {
        var veil = new Image(PanelName) { Color = new SKColor(8, 14, 20, 200), RaycastTarget = true };
        veil.SetParent(frame.Content);
        veil.Stretch();
        veil.SetAsLastSibling();
        veil.Clicked += _ => onPushPanel();
        _panelText = new Label("Text", "", 22) { Align = TextAlign.Center, Color = SKColors.White, Wrap = true };
        _panelText.SetParent(veil);
        _panelText.Stretch(40, 40, 40, 40);
        return veil;
    }
}
