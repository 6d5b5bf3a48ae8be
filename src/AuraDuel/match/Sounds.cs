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
            if (_runTime < 0) StopSound();
        }

        public virtual void PlaySound(BaseFighter owner, float soundLength = 0)
        {
            m_Owner = owner;
            if (m_Trans == null) m_Trans = node;
            _runTime = soundLength > 0 ? soundLength : lifeTime;
        }

        public virtual void StopSound() { }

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
            source?.Play();
        }

        public override void StopSound() => ReturnToPool();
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
