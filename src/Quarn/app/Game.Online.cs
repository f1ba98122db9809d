using System.Collections;
using Microsoft.Extensions.Logging;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.App;

// The remote match: what the online controller and its panels ask of the controller.
public partial class Game : IOnlineHost
{
    /// <summary>The online controller on the room service, once <see cref="UseRoomService"/> has made it.</summary>
    public PlayOnline? online => playOnline as PlayOnline;

    /// <summary>
    /// Plays remote matches through the room service at the setting "Rooms:Server" (or through
    /// <paramref name="client"/>): the online controller replaces the local one.
    /// </summary>
    public PlayOnline UseRoomService(IRoomClient? client = null)
    {
        if (online is { } existing) return existing;
        var (address, clientSettings) = RoomServiceSettings.Read(Settings);
        var po = new PlayOnline(this, client ?? new RoomClient(clientSettings), Services.Random, address);
        playOnline = po;
        if (view != null) StartOnline(view);
        return po;
    }

    // Once per frame, also while the window is minimised, so the connection stays serviced.
    private void StartOnline(GameView v)
    {
        if (online is not { } po) return;
        // A face the other device names must be one of the pictures.
        if (v.Ui?.Resources is { } r && r.HasFolder("Faces") && r.GetFolder("Faces").Count > 0)
            po.FaceCount = r.GetFolder("Faces").Count;
        MakeWJPanel();
        v.StartRoutine(OnlineFrames(po));
    }

    private IEnumerator OnlineFrames(PlayOnline po)
    {
        while (ReferenceEquals(playOnline, po))
        {
            po.Update(view?.Ui?.DeltaTime ?? 0f);
            yield return null;
        }
    }

    /// <summary>Makes the wait view again (at start-up, and after a language or tilt change).</summary>
    public void MakeWJPanel()
    {
        if (online is not { } po || view == null) return;
        (po.waitJoinPanel as View)?.Destroy();
        po.waitJoinPanel = WaitJoinPanel.make(view.presentationFrame, po, this);
    }

    QuarnGame? IOnlineHost.Quarn => Quarn;

    Preferences IOnlineHost.preferences => preferences;

    bool IOnlineHost.StandingBy => State >= Status.Stundby;

    bool IOnlineHost.StatusWaiting => State == Status.Waiting;

    bool IOnlineHost.WaitingOrLater => State >= Status.Waiting;

    bool IOnlineHost.Negotiating
    {
        get => State == Status.Negosiating;
        set => State = value ? Status.Negosiating : Status.Started;
    }

    bool IOnlineHost.TurnWaiting => TurnState == TurnStatus.Waiting;

    void IOnlineHost.MarkReceived() => TurnState = TurnStatus.Recieved;

    void IOnlineHost.FinishTurns() => TurnState = TurnStatus.Finished;

    void IOnlineHost.StartTurns()
    {
        State = Status.Started;
        TurnState = TurnStatus.Waiting;
    }

    bool IOnlineHost.closed
    {
        get => closed;
        set => closed = value;
    }

    void IOnlineHost.ShowMessage(string text, Action? ok)
    {
        log.LogInformation("online message {0}", text[(text.LastIndexOf('\n') + 1)..]);
        if (view != null)
            ModalDialog.make(view, text, ok, null, cancelable: false);
    }

    void IOnlineHost.ShowReMatchPanel(ReMatchNegotiation negotiation)
    {
        if (view != null && online is { } po)
            ReMatchPanel.make(view.presentationFrame, negotiation, po);
    }

    void IOnlineHost.ShowTurnNotice() => turnNotice(false);

    void IOnlineHost.ClaimClosed()
    {
        TurnState = TurnStatus.Finished;
        onClosed();
    }
}
