using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using FarmGame.Audio;

namespace FarmGame.RedCoin;

/// <summary>
/// Builds the farm's sound service, the red-coin bubble and the coin-flight panel, as a scene file would.
/// Each builder adds its objects under the given parent and returns the component.
/// </summary>
public static class EffectsScene
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Where the bubble floats: right side, above the plots (anchored to the parent's middle).</summary>
    public static readonly Vector2 BubblePosition = new(380, 330);
    public static readonly Vector2 BubbleSize = new(210, 210);
    /// <summary>Height of the bob and the seconds of one way up or down.</summary>
    public const float BobHeight = 28f;
    public const float BobSeconds = 1.4f;

    /// <summary>The sound service with its eight clips and a template player; the music starts when it is created.</summary>
    public static AudioController BuildAudio(RectTransform parent = null, AudioClip[] clips = null)
    {
        using (World.Current.BeginBatch())
        {
            var root = new GameObject("AudioController", parent);
            var holder = new GameObject("AudioParent", root.transform);
            var template = new GameObject("AudioSource", holder.transform).AddComponent<AudioSource>();
            template.volume = 1f;
            var audio = root.AddComponent<AudioController>();
            audio.allAudioClips = clips ?? SoundBank.CreateAll();
            audio.AudioParent = holder;
            audio.singleAudioSource = template;
            return audio;
        }
    }

    /// <summary>The bubble button, hidden until the login data says claims remain. It bobs for as long as it lives.</summary>
    public static RedCoinBubble BuildBubble(RectTransform parent)
    {
        using (World.Current.BeginBatch())
        {
            var root = new GameObject("RedCoinBubble", parent);
            root.transform.Stretch();
            var btnGo = new GameObject("BubbleBtn", root.transform);
            btnGo.transform.Place(Centre, BubblePosition, BubbleSize);
            var img = btnGo.AddComponent<Image>();
            img.sprite = EffectsSceneArt.Bubble();
            var btn = btnGo.AddComponent<Button>();
            btn.targetGraphic = img;
            btnGo.transform.TweenAnchorPos(BubblePosition + new Vector2(0, BobHeight), BobSeconds)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            btnGo.SetActive(false);
            var bubble = root.AddComponent<RedCoinBubble>();
            bubble.bubbleBtn = btn;
            return bubble;
        }
    }

    /// <summary>
    /// The full-screen flight panel with its two coin effects, all hidden until a flight starts. balance, when given,
    /// is where the red coins fly to: the counter whose "+N" tells what they brought.
    /// </summary>
    public static RedCoinFly BuildCoinFlight(RectTransform parent, RectTransform balance = null)
    {
        using (World.Current.BeginBatch())
        {
            var root = new GameObject("RedCoinFly", parent);
            root.transform.Stretch();
            // no shade and no press taken: the gained amount beside the balance stays readable, and play goes on
            var panel = new GameObject("RedCoinFlyPanel", root.transform);
            panel.transform.Stretch();

            // N: red coins burst from the middle of the screen and home in on the balance
            var n = Emitter("RedCoinFly_N", panel.transform, Centre, Vector2.Zero, EffectsSceneArt.RedCoin());
            n.spread = 360;
            n.startSpeedMin = 500;
            n.startSpeedMax = 1100;
            n.gravity = Vector2.Zero;
            n.lifetimeMin = 2.2f;
            n.lifetimeMax = 2.4f;
            n.burstCount = 24;
            n.ratePerSecond = 20;
            n.duration = 0.6f;
            n.endColor = Color.white;
            n.attractTo = balance;

            // G: a fountain of gold coins from the bottom middle
            var g = Emitter("RedCoinFly_G", panel.transform, new Vector2(0.5f, 0), new Vector2(0, -40), EffectsSceneArt.GoldCoin());
            g.angle = 90;
            g.spread = 55;
            g.startSpeedMin = 1700;
            g.startSpeedMax = 2500;
            g.gravity = new Vector2(0, -1500);
            g.lifetimeMin = 1.5f;
            g.lifetimeMax = 2.1f;
            g.burstCount = 40;
            g.ratePerSecond = 40;
            g.duration = 1.4f;

            n.gameObject.SetActive(false);
            g.gameObject.SetActive(false);
            panel.SetActive(false);
            var fly = root.AddComponent<RedCoinFly>();
            fly.redCoinFlyPanel = panel;
            fly.redCoinFly_N = n;
            fly.redCoinFly_G = g;
            return fly;
        }
    }

    private static ParticleSystem Emitter(string name, RectTransform parent, Vector2 anchor, Vector2 pos, Sprite coin)
    {
        var go = new GameObject(name, parent);
        go.transform.Place(anchor, pos, new Vector2(10, 10));
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = coin;
        ps.sizeMin = 56;
        ps.sizeMax = 86;
        ps.startColor = Color.white;
        ps.endColor = Color.white.WithAlpha(0.6f);
        ps.maxParticles = 160;
        return ps;
    }
}
