/*
 * Builds the Sounds tab, whose buttons, toggle and sliders write straight to the sound service,
 * while the live lines read their text back from it. The toggle and sliders take their starting
 * values from the service when the page is built. After that they only write, so a volume changed
 * elsewhere reaches the live line but does not move a slider.
 */
using System.Globalization;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Gallery;

public sealed partial class GalleryScreen
{
    private View BuildSoundsPage()
    {
        var (page, col) = Page("Sounds");
        var effects = Card(col, "Effects", "Sixteen effects, in effect-number order; up to five play at once.");
        var flow = effects.Flow(200, 58, 12);
        // The loop includes MatchStart and counts up from zero, so an effect numbered above
        // MatchStart gets no button.
        for (var i = 0; i <= (int)Sound.SE.MatchStart; i++)
        {
            var effect = (Sound.SE)i;
            // The handler captures the variable declared inside the loop, so each button keeps its
            // own effect; capturing i would leave them all with its final value.
            var b = G.Button(effect.ToString(), () => Services.Sound.SoundEffect = effect, i % 2 == 0 ? ButtonLook.Ivory : ButtonLook.Teal);
            b.Caption.FontSize = 22;
            b.SetParent(flow);
        }
        effects.Row(G.Live(() => (long)Services.Sound.SoundEffect, () => "Playing: " + (Services.Sound.SoundEffect == Sound.SE.Silent ? "nothing" : Services.Sound.SoundEffect.ToString())), 30);
        var stop = effects.Flow(200, 58);
        G.Button("Stop effects", () => Services.Sound.SoundEffect = Sound.SE.Silent).SetParent(stop);

        var music = Card(col, "Music");
        var mflow = music.Flow(200, 58);
        G.Button("Play BGM0", () => Services.Sound.SoundMusic = Sound.SM.BGM0).SetParent(mflow);
        G.Button("Stop music", () => Services.Sound.SoundMusic = Sound.SM.Silent, ButtonLook.Ivory).SetParent(mflow);
        var mute = new Toggle("Mute", "Mute", Services.Sound.SoundMute, ToggleStyle.Switch);
        mute.ValueChanged += on => Services.Sound.SoundMute = on;
        mute.SetParent(mflow);

        music.Row(G.Text("Effect volume", 22), 30);
        var se = music.Row(new Slider("Effect volume", 0, 1, Services.Sound.SeVolume), 44);
        se.ValueChanged += v => Services.Sound.SeVolume = v;
        music.Row(G.Text("Music volume", 22), 30);
        var sm = music.Row(new Slider("Music volume", 0, 1, Services.Sound.SmVolume), 44);
        sm.ValueChanged += v => Services.Sound.SmVolume = v;
        // Packs both percentages into one number, music in the low eight bits. Volumes of 0.5 and
        // 0.25 give 50 * 256 + 25 = 12825. Music must stay below 256 here, which the slider's
        // limit of 1 (100) ensures.
        music.Row(G.Live(() => (long)(Services.Sound.SeVolume * 100) << 8 | (long)(Services.Sound.SmVolume * 100),
            () => string.Create(CultureInfo.InvariantCulture, $"Effects {Services.Sound.SeVolume * 100:0} %, music {Services.Sound.SmVolume * 100:0} %")), 30);
        return page;
    }
}
