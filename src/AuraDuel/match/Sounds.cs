using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>A pooled fighter sound: ages while unpaused and stops itself when its time runs out.</summary>
    public class BaseSound : IngameObject
    {
        public float lifeTime = 1f;
        public Node m_Trans;
        public BaseFighter m_Owner;
        public float _runTime;

        public override void _Update(float dt)
        {
            _runTime -= dt;
            if (_runTime < 0) OnExpired();
        }

        /// <summary>True when the sound runs its own length (no time given by its spawner).</summary>
        protected bool runsOwnLength;

        public virtual void PlaySound(BaseFighter owner, float soundLength = 0)
        {
            m_Owner = owner;
            runsOwnLength = !(soundLength > 0);
            if (m_Trans == null) m_Trans = node;
            _runTime = soundLength > 0 ? soundLength : lifeTime;
        }

        public virtual void StopSound() { }

        /// <summary>Its time is up: by default the same as being stopped.</summary>
        protected virtual void OnExpired() => StopSound();

        protected void ReturnToPool()
        {
            var pool = Pool.Get(GameConfig.SOUND_FX_POOL);
            if (pool != null && pool.IsSpawned(node)) pool.Despawn(node);
            else node.SetActive(false);
        }
    }

    /// <summary>Plays its clip when started; pauses and resumes with the fight.</summary>
    public class AutoPlaySound : BaseSound
    {
        public AudioSource source;
        /// <summary>Takes heard in turn (null: the one clip), and whether each play varies pitch and level.</summary>
        public AuraDuel.Audio.SoundTakes takes;
        public bool vary;
        public float baseVolume = 1f;
        bool _pausedByGame;

        protected override void Awake() => source = node.GetComponent<AudioSource>();

        public override void OnPauseGame(bool isPause)
        {
            if (isPause) { source?.Pause(); _pausedByGame = true; }
            else if (_pausedByGame) { source?.UnPause(); _pausedByGame = false; }
            base.OnPauseGame(isPause);
        }

        public override void PlaySound(BaseFighter owner, float soundLength = 0)
        {
            base.PlaySound(owner, soundLength);
            source ??= node.GetComponent<AudioSource>();
            if (source == null) return;
            if (takes != null) source.clip = takes.Next();
            if (vary)
            {
                source.pitch = AuraDuel.Audio.SoundVariation.Pitch();
                source.volume = baseVolume * AuraDuel.Audio.SoundVariation.Gain();
            }
            source.Play();
        }

        public override void StopSound() => ReturnToPool();

        // at the end of its own length a one-shot rings out its tail; a spawner's cut or an early stop fades it
        protected override void OnExpired()
        {
            if (runsOwnLength && source != null && !source.loop) source.Release();
            ReturnToPool();
        }
    }

    /// <summary>A sound whose playback is driven by its template's animation.</summary>
    public class LoopSound : BaseSound
    {
        public Animator _animCtr;
        bool _pausedByGame;

        protected override void Awake() => _animCtr = node.GetComponent<Animator>();

        public override void OnPauseGame(bool isPause)
        {
            _animCtr ??= node.GetComponent<Animator>();
            if (isPause) { if (_animCtr != null) _animCtr.speed = 0f; _pausedByGame = true; }
            else if (_pausedByGame) { if (_animCtr != null) _animCtr.speed = 1f; _pausedByGame = false; }
            base.OnPauseGame(isPause);
        }

        public override void StopSound() => ReturnToPool();
    }
}
