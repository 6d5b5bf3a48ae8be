using AuraDuel.Core;
using AuraDuel.Fighter;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>A pooled in-fight effect: ages while unpaused and ends itself when its time runs out.</summary>
    public class BaseFX : IngameObject
    {
        public BaseFighter m_Owner;
        public Node m_Trans;
        public float lifeTime = 1f;
        public float _runTime;
        public bool _isHolded;

        static readonly string[] _poolNames =
        {
            string.Format(GameConfig.EFFECT_POOL_NAME, TEAM.BLUE.ToString()),
            string.Format(GameConfig.EFFECT_POOL_NAME, TEAM.RED.ToString()),
        };

        /// <summary>Name of a side's effect pool, without formatting per call.</summary>
        public static string PoolName(TEAM team) => _poolNames[(int)team];

        public override void _Update(float dt)
        {
            _runTime -= dt;
            if (_runTime < 0) DestroyFX();
        }

        public virtual void StartFX(BaseFighter owner, float lifeTime_ = 0, bool isHolded = false)
        {
            m_Owner = owner;
            if (m_Trans == null) m_Trans = node;
            _runTime = lifeTime_ > 0 ? lifeTime_ : lifeTime;
            _isHolded = isHolded;
        }

        /// <summary>Base: a held effect stops following the fighter. Kinds then return it to the pool.</summary>
        public virtual void DestroyFX()
        {
            if (_isHolded && node.parent != null)
            {
                var pool = m_Owner != null ? Pool.Get(PoolName(m_Owner.team)) : null;
                node.SetParent(pool?.root, true);
            }
        }

        protected void DespawnToOwnerPool()
        {
            var pool = m_Owner != null ? Pool.Get(PoolName(m_Owner.team)) : null;
            if (pool != null && pool.IsSpawned(node)) pool.Despawn(node);
            else node.SetActive(false);
        }
    }

    /// <summary>An effect driven by its own animation; paused with the fight.</summary>
    public class AutoDestroyFX : BaseFX
    {
        public Animator _animCtr;

        protected override void Awake() => _animCtr = node.GetComponent<Animator>();

        public override void OnPauseGame(bool isPause)
        {
            _animCtr ??= node.GetComponent<Animator>();
            if (_animCtr != null) _animCtr.speed = isPause ? 0f : 1f;
            base.OnPauseGame(isPause);
        }

        public override void DestroyFX()
        {
            base.DestroyFX();
            DespawnToOwnerPool();
        }
    }

    /// <summary>A particle effect: its particles keep playing through a pause, only its age stops.</summary>
    public class ParticleFX : BaseFX
    {
        public override void DestroyFX()
        {
            base.DestroyFX();
            DespawnToOwnerPool();
        }
    }

    /// <summary>An effect with its own sound; mute is decided once, when the instance is created.</summary>
    public class EffectAudio : BaseFX
    {
        public AudioSource audioPlay;
        public Animator _animCtr;
        public bool isMute;
        bool _pausedByGame;

        /// <summary>Reads the sound-on setting; set by the saved-data layer so this stays free of it.</summary>
        public static System.Func<bool> IsSoundOn = () => true;

        protected override void Awake()
        {
            audioPlay = node.GetComponent<AudioSource>();
            _animCtr = node.GetComponent<Animator>();
            isMute = !IsSoundOn();
        }

        public override void OnPauseGame(bool isPause)
        {
            if (isPause)
            {
                if (_animCtr != null) _animCtr.speed = 0f;
                audioPlay?.Pause();
                _pausedByGame = true;
            }
            else if (_pausedByGame)
            {
                if (_animCtr != null) _animCtr.speed = 1f;
                audioPlay?.UnPause();
                _pausedByGame = false;
            }
            base.OnPauseGame(isPause);
        }

        public override void StartFX(BaseFighter owner, float lifeTime_ = 0, bool isHolded = false)
        {
            base.StartFX(owner, lifeTime_, isHolded);
            audioPlay ??= node.GetComponent<AudioSource>();
            if (!isMute) audioPlay?.Play();
        }

        public override void DestroyFX()
        {
            base.DestroyFX();
            DespawnToOwnerPool();
        }
    }

    /// <summary>Sets the sprite material's HSV parameters once, at creation.</summary>
    public sealed class HSVFX : Behaviour
    {
        public float hue = 0f, saturation = 1f, brightness = 1f;

        protected override void Awake() { }

        protected override void Start()
        {
            var r = node.GetComponent<SpriteRenderer>();
            if (r == null) return;
            r.SetFloat("_ColorHSV_Hue_1", hue);
            r.SetFloat("_ColorHSV_Saturation_1", saturation);
            r.SetFloat("_ColorHSV_Brightness_1", brightness);
        }
    }

    /// <summary>Sets only the non-neutral hue offsets of the sprite material, once.</summary>
    public sealed class HueFX : Behaviour
    {
        public float sub_off = 1f, hue_off = 0f, satu_off = 1f;

        protected override void Start()
        {
            var r = node.GetComponent<SpriteRenderer>();
            if (r == null) return;
            if (sub_off != 1f) r.SetFloat("_Sub_Val", sub_off);
            if (hue_off != 0f) r.SetFloat("_Hue_Off", hue_off);
            if (satu_off != 1f) r.SetFloat("_Satu_Off", satu_off);
        }
    }
}
