using System.Collections;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Platform;
using AuraDuel.Progress;
using AuraDuel.UI;

namespace AuraDuel.Match
{
    /// <summary>The fight's interface sounds (ready, fight, end) and battle music, honouring the
    /// saved sound and music switches as they were when the arena was built.</summary>
    public class IngameAudio : SingletonMono<IngameAudio>
    {
        protected override void Awake() { singleton = this; }

        public MenuSound[] sounds = System.Array.Empty<MenuSound>();
        public Music musics;
        /// <summary>Plays in step with the theme and comes in as the fight nears its end.</summary>
        public Music intensityLayer;
        public bool isSoundOn;
        /// <summary>The knock-out blow and the player's win or lose sting at the end of a fight.</summary>
        public MenuSound knockOut, winSting, loseSting;
        public bool isMusicOn;

        System.Action<float> _setVolume;
        string _themeName, _layerName;
        bool _bgmWanted, _bgmStarted;
        float _share = 1f, _layerGain;
        static string _lastTheme;

        /// <summary>How close the fight is to its end, 0..1: health running low, or a fight running long.</summary>
        public float Intensity { get; private set; }

        public IEnumerator DoInstallize()
        {
            var dm = DataManager.IsAlive ? DataManager.I : null;
            isSoundOn = dm != null && dm.IsSoundOn;
            isMusicOn = dm != null && dm.IsMusicOn;
            if (sounds.Length == 0) sounds = AudioTables.FightSounds();
            int stage = GameManager.IsAlive ? GameManager.I.stage_id : 1;
            _themeName = Synth.BattleThemeName(stage, false);
            _layerName = Synth.BattleThemeName(stage, true);
            if (isMusicOn && !AudioOutput.muted)
            {
                // a theme is ninety seconds of music: made on a worker while the fight installs, the last stage's let go
                if (_lastTheme != null && _lastTheme != _themeName) { SoundBank.Forget(_lastTheme); SoundBank.Forget(_lastTheme + "_HI"); }
                _lastTheme = _themeName;
                SoundBank.Prepare(_themeName);
                SoundBank.Prepare(_layerName);
            }
            musics ??= AudioTables.BattleMusic(_themeName);
            intensityLayer ??= AudioTables.BattleMusic(_layerName);
            if (isSoundOn)
            {
                for (int i = 0; i < sounds.Length; i++)
                {
                    var n = Node.Create("sound_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), node);
                    sounds[i].SetSource(n.AddComponent<AudioSource>());
                }
                knockOut ??= AudioTables.KnockOut(); winSting ??= AudioTables.WinSting(); loseSting ??= AudioTables.LoseSting();
                knockOut.SetSource(Node.Create("sound_ko", node).AddComponent<AudioSource>());
                winSting.SetSource(Node.Create("sound_win", node).AddComponent<AudioSource>());
                loseSting.SetSource(Node.Create("sound_lose", node).AddComponent<AudioSource>());
                yield return null;
            }
            if (isMusicOn)
            {
                var n = Node.Create("music_bgm", node);
                musics.SetSource(n.AddComponent<AudioSource>());
                intensityLayer.SetSource(Node.Create("music_layer", node).AddComponent<AudioSource>());
                yield return null;
            }
            _setVolume ??= SetBattleBGMVolume;
            PauseDialog.setBattleBGMVolume = _setVolume;
        }

        protected override void OnDestroy()
        {
            if (PauseDialog.setBattleBGMVolume == _setVolume) PauseDialog.setBattleBGMVolume = null;
            base.OnDestroy();
        }

        public void PlaySound(MenuSoundIndex _index)
        {
            if (!isSoundOn) return;
            for (int i = 0; i < sounds.Length; i++)
            {
                if (sounds[i].soundIndex != _index) continue;
                sounds[i].Play();
                return;
            }
        }

        public void PlayKnockOut()
        {
            if (isSoundOn) knockOut?.Play();
        }

        /// <summary>The sting of the player's result: a fanfare for a win, a falling line for a defeat.</summary>
        public void PlayEndSting(bool playerWon)
        {
            if (isSoundOn) (playerWon ? winSting : loseSting)?.Play();
        }

        /// <summary>Starts the stage's theme and its layer together, at once or as soon as both are made.</summary>
        public void PlayBattleBGM()
        {
            if (!isMusicOn || musics == null) return;
            _bgmWanted = true;
            TryStartBGM();
        }

        void TryStartBGM()
        {
            if (_bgmStarted) return;
            if (musics.clip == null && SoundBank.TryGet(_themeName, out var c)) Assign(musics, c);
            if (intensityLayer != null && intensityLayer.clip == null && SoundBank.TryGet(_layerName, out var l)) Assign(intensityLayer, l);
            if (musics.clip == null || (intensityLayer != null && intensityLayer.clip == null)) return;
            // started in the same frame the mixer begins both on the same sample, so they stay locked
            musics.Play();
            musics.source.volume = musics.volume * _share;
            if (intensityLayer != null) { intensityLayer.Play(); intensityLayer.source.volume = 0f; }
            _bgmStarted = true;
        }

        static void Assign(Music m, AudioClip clip)
        {
            m.clip = clip;
            if (m.source != null) m.source.clip = clip;
        }

        protected internal override void Update()
        {
            if (_bgmWanted && !_bgmStarted) TryStartBGM();
            if (!_bgmStarted || intensityLayer?.source == null) return;
            Intensity = MeasureIntensity();
            float want = intensityLayer.volume * _share * Intensity;
            _layerGain += (want - _layerGain) * 0.04f;      // about a second to swell, so it never jumps on one hit
            intensityLayer.source.volume = _layerGain;
        }

        static float MeasureIntensity()
        {
            if (!IngameManager.IsAlive) return 0f;
            var im = IngameManager.I;
            float low = 1f;
            for (int i = 0; i < im.fighterList.Count; i++)
            {
                var f = im.fighterList[i];
                if (f == null || f.IsDead || f.maxHP <= 0) continue;
                low = System.MathF.Min(low, (float)f.HP / f.maxHP);
            }
            float byHealth = System.Math.Clamp((0.55f - low) / 0.35f, 0f, 1f);
            float byTime = System.Math.Clamp((im.fightFrame / 45f - 60f) / 60f, 0f, 1f);
            return System.MathF.Max(byHealth, byTime);
        }

        /// <summary>Fades the battle music to a share of its authored level (1 = full, 0.3 at the end, 0.2 paused).</summary>
        public void SetBattleBGMVolume(float volume)
        {
            if (!isMusicOn || musics == null) return;
            _share = volume;
            musics.FadeVolume(volume * musics.volume);
        }
    }
}
