using Quarn.Model;
using Quarn.Services;
using Quarn.Table;
using Quarn.Ui.Audio;
using Quarn.Ui.Widgets;
using Xunit;

namespace Quarn.Tests.Table;

/// <summary>The faces of a remote match: the pings, the pictures shown and the opponent's pop.</summary>
public class FaceTests
{
    private sealed class Online : ITableOnline
    {
        public bool inRoom => true;
        public bool inMatch => true;
        public bool waitJoin { get; set; }
        public bool ModeInRoom => false;
        public byte MyFace { get; set; }
        public byte OpFace { get; set; }
    }

    private static AudioClip[] Clips() =>
        Enumerable.Range(0, 16).Select(i => new AudioClip(((Sound.SE)i).ToString(), new float[1000], 1000, 1)).ToArray();

    // Steps, one frame each: m<n> my face, o<n> the opponent's face, w waiting for the opponent,
    // j joined, q every sound has died away, r reviewing instead of playing.
    // -> clips started, ringing pings stopped first, faces shown (mine, theirs), the opponent's face popping.
    public static TheoryData<string, string, int, int, int, bool> Steps => new()
    {
        { "m3", "Ping", 0, 3, 0, false },
        { "m3 m4", "Ping Ping", 1, 4, 0, false },                 // the ringing ping is stopped: it restarts, never stacks
        { "o2", "SoftPing", 0, 0, 2, true },
        { "o2 o5", "SoftPing", 0, 0, 5, true },                   // still ringing: the face follows, the ping does not repeat
        { "o2 q o5", "SoftPing SoftPing", 0, 0, 5, true },        // rung out: it pings again
        { "w o2", "", 0, 0, 0, false },                           // waiting for the opponent: nothing changes
        { "w o2 j", "SoftPing", 0, 0, 2, true },                  // shown once the wait ends
        { "r m3 o2", "", 0, 0, 0, false },                        // outside play the faces stand still
        { "m1 o1", "Ping SoftPing", 0, 1, 1, true },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Face_changes_ping_and_show_the_new_pictures(string steps, string played, int pingStops, int mine, int theirs, bool popping)
    {
        var online = new Online();
        var match = new QuarnGame(1, true, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(Ptype.Anyone, "them"));
        using var rig = new TableRig(match, setup: g => g.playOnline = online);
        var device = new FakeAudioDevice();
        var sound = rig.Screen.Services.Sound;
        sound.Init(device, new SoundVolumes { seVolume = 1, smVolume = 1 }, Clips(), []);
        var table = rig.Table;
        var faces = rig.Screen.Root.Resources.GetFolder("Faces");
        var startMine = Picture(table.myFace!);
        var startTheirs = Picture(table.opFace!);

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case 'm': online.MyFace = byte.Parse(step[1..]); break;
                case 'o': online.OpFace = byte.Parse(step[1..]); break;
                case 'w': online.waitJoin = true; break;
                case 'j': online.waitJoin = false; break;
                case 'q': device.Update(5); break;
                case 'r': rig.Game.Mode = GameMode.Review; break;
            }
            rig.Frames(1);
        }

        Assert.Equal(played, string.Join(' ', device.Played));
        Assert.Equal(pingStops, device.Events.Count(e => e.Kind == AudioEventKind.Stop && e.Clip == "Ping"));
        Assert.Equal((byte)mine, table.lastMyFace);
        Assert.Equal((byte)theirs, table.lastOpFace);
        Assert.Same(mine == 0 ? startMine : faces[mine], Picture(table.myFace!));
        Assert.Same(theirs == 0 ? startTheirs : faces[theirs], Picture(table.opFace!));
        Assert.Equal(popping, table.changeFace!.IsInState("changed"));
        Assert.Equal(rig.Game.Mode == GameMode.Match, table.opFaceFrame.Active && table.faceSelectFrame.Active);
        // Nothing went through the controller: the faces sound on their own screen's services.
        Assert.DoesNotContain(rig.Game.Effects, e => e is Sound.SE.Ping or Sound.SE.SoftPing);
    }

    [Fact]
    public void The_opponents_face_pops_and_settles_back_at_its_resting_size()
    {
        var online = new Online();
        var match = new QuarnGame(1, true, new QuarnPlayer(Ptype.Player1, "me"), new QuarnPlayer(Ptype.Friend, "them"));
        using var rig = new TableRig(match, setup: g => g.playOnline = online);
        var frame = rig.Table.opFaceFrame;
        Assert.Equal(Quarn.Table.Table.opFaceScale, frame.Scale.X, 3);

        online.OpFace = 4;
        rig.Frames(6);
        Assert.True(rig.Table.changeFace!.IsInState("changed"));
        Assert.True(frame.Scale.X > Quarn.Table.Table.opFaceScale);

        rig.Host.Wait(Quarn.Table.Table.ChangedTime * 2);
        Assert.True(rig.Table.changeFace.IsInState("normal"));
        Assert.Equal((Quarn.Table.Table.opFaceScale, 0f), (frame.Scale.X, frame.Rotation));
    }

    [Theory]
    [InlineData(true, 0.4f)]
    [InlineData(false, 1f)]
    public void Muting_dims_the_note(bool muted, float alpha)
    {
        using var rig = new TableRig();
        var table = rig.Table;
        table.soundSwitch.IsOn = !muted;
        rig.Frames(2);
        Assert.Equal(muted, rig.Game.SoundMute);
        Assert.Equal(alpha, table.soundSwitch.Content.Children.Single(c => c.Name == "muteIcon").Alpha);
    }

    private static object? Picture(Quarn.Ui.View face) => ((Image)face.Content.Children[0]).Sprite;
}
