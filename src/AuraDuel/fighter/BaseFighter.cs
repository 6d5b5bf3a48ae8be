/*
 * Holds a fighter's gauges and runs its part of the fight. LoadPowerData must set the numbers
 * before the DoInstallize coroutine fills health from them and prepares later forms; DoPrepare
 * then picks the target. Each _Update checks the attack box, whose touches enter HitEnemy on the
 * attacker and go on to OnGetHit on the victim, where damage passes through the HP setter and may
 * reach OnDead. The outcome reaches currentState through ChangeState or OnRefresh. Transform takes
 * a prepared form, or loads one on the spot, and DoTransform swaps its resources over several
 * frames.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Fighter.Opponent;
using AuraDuel.Match;
using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>
    /// The fighter on the stage, shared by the player's fighter and the opponent: numbers, links to the
    /// template's nodes, helpers, state machine and definition. Driven by the in-fight update list.
    /// </summary>
    public class BaseFighter : IngameObject
    {
        public TEAM team;
        public int id;
        public BaseFighter target;
        public Node cacheTrans;
        public Node bodyTrans;
        public Node grabPoint, fxPoint, skillPoint, targetPoint;
        public Animator _animator;
        public FighterMoveController moveCtr;
        public FighterEffectHandle fxHandle;
        public FighterSoundHandle soundHandle;
        public FighterShadowHandle shadowHandle;
        public GhostEffect ghostFx;
        public SpriteRenderer sprRenderer;
        public Node spr_Trans;
        public AttackBox _atkBox;
        public CharacterOutline outlineFx;
        /// <summary>
        /// Indexed by the STATE_ID value. A null entry means this fighter lacks that state, and
        /// ChangeState then ignores the request.
        /// </summary>
        public FSMState[] allState = new FSMState[(int)STATE_ID.MAX];
        public FSMState currentState;
        public FighterInfo fighterInfo;
        public IngameHub hub;
        public MaskedInt maxHP;
        public MaskedInt _hp;
        public MaskedFloat maxKI;
        public MaskedFloat _ki = 0f;
        public MaskedFloat _transformPower = 0f;
        public int next_transform;
        public bool _isPowerLimit;
        public int currentPowerLv;
        public float base_damage = 8f;
        public MaskedFloat _def = 0f;
        public Vector2 _moveSpd;
        public bool _isDead;
        public bool _isFacingRight;
        public int comboCount;
        public HitData currentHit;
        public List<BaseFX> fxList;
        public List<BaseSound> soundList;
        public bool readyFight;
        public bool installized;
        public ACTION_PERMISSION actionFlag;

        /// <summary>The resources list of the current form (what the pools were filled from).</summary>
        public ResourcesInfo resourcesInfo;

        // reused per hit so a hit allocates nothing
        readonly RefreshAttackStateParam _refreshParam = new RefreshAttackStateParam();
        readonly HitStateParam _hitParam = new HitStateParam();
        readonly Action<bool> _endCombatHandler;
        // made with the fighter: a lazily made one is garbage at each fight's first clash
        public BaseFighter() { _endCombatHandler = EndCombat; }

        // ------------------------------------------------------------------ permissions
        public bool readyCounterAtk => (actionFlag & ACTION_PERMISSION.READY_COUNTER_ATK) != 0;
        public bool cantChangeState => (actionFlag & ACTION_PERMISSION.CANT_CHANGE_STATE) != 0;
        public bool cantGetStrongHit => (actionFlag & ACTION_PERMISSION.CANT_GET_STRONG_HIT) != 0;
        public bool readyCombat => (actionFlag & ACTION_PERMISSION.READY_COMBAT) != 0;

        public void SetActionOn(ACTION_PERMISSION flag) => actionFlag |= flag;
        public void SetActionOff(ACTION_PERMISSION flag) => actionFlag &= ~flag;
        public void ResetAction() => actionFlag = ACTION_PERMISSION.NONE;
        public bool IsActionOn(ACTION_PERMISSION flag) => (actionFlag & flag) != 0;

        // ------------------------------------------------------------------ numbers
        public int HP
        {
            get => _hp;
            // The raw value is stored, even below zero, while the panel is shown 0: with 30 health
            // and a loss of 50, _hp becomes -20, the panel gets 0 and OnDead runs. Nothing here
            // caps the value at maxHP. Code that changes both sets maxHP first, so that the panel
            // receives the new maximum.
            set
            {
                _hp = value;
                if (value <= 0)
                {
                    hub?.SetHP(0, maxHP);
                    OnDead();
                }
                else hub?.SetHP(value, maxHP);
            }
        }

        public float KI
        {
            get => _ki;
            // Only the upper end is limited: with maxKI at 200, setting 230 stores 200, while a
            // negative value is kept as given.
            set
            {
                _ki = value >= maxKI ? (float)maxKI : value;
                hub?.SetKI(_ki);
            }
        }

        public float TransformPower
        {
            get => _transformPower;
            // Capped at 100, the value IsFullPower tests for. The gauge hook runs only for a
            // fighter whose IsNPC is false.
            set
            {
                _transformPower = value >= 100f ? 100f : value;
                if (!IsNPC()) OnTransformPowerChanged(_transformPower);
            }
        }

        public MaskedFloat def => _def;
        public Vector2 moveSpd => _moveSpd;
        public bool IsDead => _isDead;
        public bool IsFacingRight => _isFacingRight;
        public bool IsMaxKi => KI >= maxKI;
        public bool IsFullPower => TransformPower >= 100f;
        public bool CanTransfrom => next_transform > 0;
        public bool CanPowerUp => !_isPowerLimit;

        // ------------------------------------------------------------------ frame
        public override void OnPauseGame(bool isPause)
        {
            // Resuming sets the speed to 1, whatever it was before the pause.
            if (_animator != null) _animator.speed = isPause ? 0f : 1f;
            _isPause = isPause;
        }

        public override void _Update(float dt)
        {
            // DoInstallize builds the parts over several frames, so nothing is stepped until
            // installized is set.
            if (!installized) return;
            if (_atkBox != null && _atkBox.canCheck) _atkBox.CheckHit();
            ghostFx?.OnUpdate(dt);
            shadowHandle?.OnUpdate(dt);
        }

        /// <summary>The current state's step: OnExcuse then CheckNextState (subclasses call it after their input/brain).</summary>
        protected void RunCurrentState(float dt)
        {
            if (currentState == null) return;
            currentState.OnExcuse(dt);
            // OnExcuse may change the state. The field is read again here, so the check then runs
            // on the new state within the same frame.
            currentState.CheckNextState();
        }

        // ------------------------------------------------------------------ life cycle
        public void LoadPowerData(int powerLv, int next_transf)
        {
            currentPowerLv = powerLv;
            var rec = ConfigDataManager.configWarriorPower.GetRecord(powerLv);
            if (rec == null) throw new DataError(Resources.DisplayName(ConfigDataManager.POWER_PATH), "records", "no power level " + powerLv);
            maxHP = rec.max_hp;
            base_damage = rec.base_dame;
            _def = rec.def;
            _moveSpd = new Vector2(rec.spd_x, rec.spd_y);
            // The opponent takes the id as given; the player's goes through CheckTransform. Zero
            // or below means there is no further form, which is what CanTransfrom tests.
            if (IsNPC()) next_transform = next_transf;
            else
            {
                next_transform = IngameManager.I.CheckTransform(next_transf);
                // A boost comes on top of the record, so a record of 500 health gives 600.
                // Transform has to add it again, because it overwrites these fields with the next
                // form's record.
                if (IngameManager.I.UseBoostItem)
                {
                    maxHP = maxHP + 100;
                    base_damage += 0.5f;
                }
            }
        }

        /// <summary>
        /// The yields spread the loading over frames. The definition, the team and the
        /// LoadPowerData numbers must be set before it starts. The order matters: the handles need
        /// the nodes found first, the pools need their handle, and the last block needs the hub,
        /// the pools and the numbers together.
        /// </summary>
        public virtual IEnumerator DoInstallize()
        {
            // the body's attachment points and the attack box
            cacheTrans = node;
            // BODY, CONTAIN, ATK_BOX and SHADOW are used without a null check, so the template
            // must contain them under these names.
            bodyTrans = node.Find("BODY");
            var contain = bodyTrans.Find("CONTAIN");
            grabPoint = contain.Find("GRAB_POINT");
            fxPoint = contain.Find("FX_POINT");
            skillPoint = contain.Find("SKILL_POINT");
            targetPoint = contain.Find("TARGET_POINT");
            _atkBox = contain.Find("ATK_BOX").GetComponent<AttackBox>();
            yield return null;
            // the shadow under the fighter
            shadowHandle = node.Find("SHADOW").GetComponent<FighterShadowHandle>();
            shadowHandle.DoInstallize(this);
            yield return null;
            // look, animator and the per-fighter handles
            _animator = node.GetComponent<Animator>();
            FighterTemplate.AttachLook(this);
            sprRenderer = bodyTrans.GetComponentInChildren<SpriteRenderer>(true) ?? node.GetComponentInChildren<SpriteRenderer>(true);
            spr_Trans = sprRenderer?.node;
            moveCtr = new FighterMoveController();
            fxHandle = new FighterEffectHandle();
            soundHandle = new FighterSoundHandle();
            ghostFx = new GhostEffect();
            outlineFx = node.GetComponentInChildren<CharacterOutline>(true);
            if (outlineFx != null && outlineFx.spriteRenderer == null) outlineFx.spriteRenderer = sprRenderer;
            yield return null;
            // sprite offset and the warrior's animations
            if (spr_Trans != null) spr_Trans.localPosition = fighterInfo.sprite_offset;
            ChangeAnimationController(fighterInfo.fighter_name);
            yield return null;
            // attack box
            _atkBox.DoInstallize(this);
            yield return null;
            // movement
            moveCtr.DoInstallize(this);
            yield return null;
            // the pooled effects, skills and sounds the warrior's definition lists
            // checked against the definition: everything it spawns must be listed, so the pools hold it from the start
            resourcesInfo = IngameManager.I.LoadResourcesInfo(fighterInfo.fighter_name, fighterInfo);
            yield return fxHandle.DoInstallize(this);
            yield return null;
            // effects, then the sound handle
            fxHandle.InstallizeFX(resourcesInfo);
            yield return soundHandle.DoInstallize(this);
            yield return null;
            // sounds, then the after-image trail
            soundHandle.InstallizeSound(resourcesInfo.sound_list);
            fxHandle.PrepareSkillParts(resourcesInfo, soundHandle);
            yield return ghostFx.DoInstallize(this);
            yield return null;
            // the HUD panel and the starting gauges
            hub = team == TEAM.RED ? IngameManager.I.redHub : IngameManager.I.blueHub;
            hub?.Initalize(fighterInfo.fighter_name, fighterInfo.avatar_offset);
            fxList = new List<BaseFX>(8);
            soundList = new List<BaseSound>(8);
            _isDead = false; _isPowerLimit = false; readyFight = false;
            // The maximum comes before KI, whose setter caps against it. HP also goes through its
            // setter to fill the panel, so maxHP must be above zero here, or the fighter would be
            // handled as dead.
            maxKI = 200f;
            KI = 100f;
            HP = maxHP;
            TransformPower = 0f;
            PrepareForms();
        }

        // ------------------------------------------------------------------ forms prepared at load
        /// <summary>What a transformation loads (definition, lists, animations, pooled objects), loaded with
        /// the fight instead of in the middle of it. Each is used once, by the transformation into its form.</summary>
        sealed class PreparedForm
        {
            public int id;
            public FormData data;
            public FighterInfo info => data.info;
            public ResourcesInfo resources => data.resources;
            public AnimatorController animations => data.animations;
            /// <summary>
            /// Transform compares this with the warrior's level before it reuses the stored power
            /// record.
            /// </summary>
            public int powerLv;
            public ConfigWarriorPowerItem power;   // the table is searched by reflection: slow, and garbage per record
        }
        readonly List<PreparedForm> _forms = new List<PreparedForm>(2);

        /// <summary>
        /// Loads the later forms ahead, at most four. It runs last in DoInstallize because it needs
        /// the hub, both handles and next_transform. A chain of 5, 7, 5 prepares 5 and 7, then ends
        /// because 5 is already in the list.
        /// </summary>
        void PrepareForms()
        {
            _forms.Clear();
            int id = next_transform;
            if (id <= 0) hub?.PrepareHpText(maxHP + 100);   // no form to take: the power-up adds 100 health
            // the chain of forms as the transformations will walk it (a loop is cut at its first repeat)
            for (int n = 0; n < 4 && id > 0 && TakenOrPrepared(id) == null; n++)
            {
                var warrior = ConfigDataManager.configWarrior.GetWarriorById(id);
                // Stopping here leaves this form and those after it unprepared. Transform looks
                // the warrior up again and throws its own error if it is still missing.
                if (warrior == null) return;
                var f = new PreparedForm { id = id, powerLv = warrior.power_lv, power = ConfigDataManager.configWarriorPower.GetRecord(warrior.power_lv) };
                // a broken form stops the fight when it is reached, as it always has
                f.data = FormData.Of(warrior.config_asset);
                if (f.data == null) return;
                fxHandle.PrepareFX(f.resources);
                fxHandle.PrepareSkillParts(f.resources, soundHandle);
                soundHandle.PrepareSound(f.resources.sound_list);
                _forms.Add(f);
                // The id moves on before the texts are prepared, so that id <= 0 below tells that
                // f is the last form.
                id = IsNPC() ? warrior.next_transform : IngameManager.I.CheckTransform(warrior.next_transform);
                // the health texts of the maximums it brings: its own, 100 more with a boost, and 100 more
                // again for the power-up of the last form
                if (f.power != null)
                {
                    // For the player's last form with a record of 700, a boost prepares the texts
                    // for 700, 800 and 900. Without the boost they are 700 and 800.
                    int max = f.power.max_hp;
                    hub?.PrepareHpText(max);
                    if (!IsNPC() && IngameManager.I.UseBoostItem) hub?.PrepareHpText(max += 100);
                    if (id <= 0) hub?.PrepareHpText(max + 100);
                }
            }
        }

        PreparedForm TakenOrPrepared(int id)
        {
            for (int i = 0; i < _forms.Count; i++) if (_forms[i].id == id) return _forms[i];
            return null;
        }

        /// <summary>A form's definition, lists and animations, loaded and checked once per run of fights (they
        /// are read-only, as the asset cache that shares them within a fight already assumes).</summary>
        sealed class FormData
        {
            public FighterInfo info;
            public ResourcesInfo resources;
            public AnimatorController animations;

            /// <summary>
            /// Static and keyed by asset path, so a form loaded for one fighter also serves the
            /// other.
            /// </summary>
            static readonly Dictionary<string, FormData> _loaded = new Dictionary<string, FormData>();
            /// <summary>
            /// The reset handler is registered once, when the type is first used. It empties the
            /// cache on an engine reset unless Pool.keepHistory is set.
            /// </summary>
            static FormData() { Engine.OnReset(() => { if (!Pool.keepHistory) _loaded.Clear(); }); }

            /// <summary>Null when the form is broken (its transformation then reports it).</summary>
            public static FormData Of(string configAsset)
            {
                // A Dictionary rejects a null key, so null is replaced for the lookup, while the
                // loader still gets the argument as it was passed.
                var key = configAsset ?? "";
                if (_loaded.TryGetValue(key, out var d)) return d;
                try
                {
                    var info = IngameManager.I.LoadFighterInfo(configAsset);
                    var res = IngameManager.I.LoadResourcesInfo(info.fighter_name, info);
                    d = new FormData { info = info, resources = res, animations = LoadAnimations(info.fighter_name) };
                    // Both template checks come before the entry is stored, so the cache holds
                    // only forms that passed them. After a DataError nothing is stored, and the
                    // next request tries the load again.
                    FighterEffectHandle.CheckTemplates(res);
                    FighterSoundHandle.CheckTemplates(res);
                }
                catch (DataError) { return null; }
                _loaded[key] = d;
                return d;
            }
        }

        /// <summary>
        /// Removes the form it returns, so a second request for the same id gets null and Transform
        /// falls back to loading. Removing inside the loop does not disturb it, because the method
        /// returns at once.
        /// </summary>
        PreparedForm TakeForm(int id)
        {
            for (int i = 0; i < _forms.Count; i++)
                if (_forms[i].id == id) { var f = _forms[i]; _forms.RemoveAt(i); return f; }
            return null;
        }

        /// <summary>
        /// Needs the nodes found by DoInstallize. The target is set first, since facing compares
        /// positions with it.
        /// </summary>
        public virtual void DoPrepare()
        {
            target = IngameManager.I.FindTarget(team);
            SideFacingTarget();
        }

        public virtual void DoReady() => ChangeState(STATE_ID.INTRO);
        public virtual void StartFight() => ChangeState(STATE_ID.IDLE);
        public virtual void DoSwitch() => ChangeState(STATE_ID.SWITCH);
        public virtual void DoWait() => ChangeState(STATE_ID.WAIT);
        public virtual void DoWin() => ChangeState(STATE_ID.WIN);

        /// <summary>
        /// Applies the new form's numbers at once, then leaves sounds, effects and animations to
        /// DoTransform. A missing warrior or power record throws a DataError.
        /// </summary>
        public virtual void Transform()
        {
            var warrior = ConfigDataManager.configWarrior.GetWarriorById(next_transform);
            if (warrior == null) throw new DataError(Resources.DisplayName(ConfigDataManager.WARRIOR_PATH), "records", "no warrior " + next_transform);
            // Null when the form was not prepared. The definition is then loaded on the next line,
            // and DoTransform loads the lists and animations.
            _form = TakeForm(next_transform);
            fighterInfo = _form?.info ?? IngameManager.I.LoadFighterInfo(warrior.config_asset);
            currentPowerLv = warrior.power_lv;
            var rec = _form != null && _form.powerLv == currentPowerLv ? _form.power : ConfigDataManager.configWarriorPower.GetRecord(currentPowerLv);
            if (rec == null) throw new DataError(Resources.DisplayName(ConfigDataManager.POWER_PATH), "records", "no power level " + currentPowerLv);
            // Missing health is carried over as an amount, not a percentage. Going from 400 of 600
            // to a record of 700 gives 700 + 400 - 600 = 500; a boost then makes it 600 of 800,
            // still 200 short. The old maximum is saved because maxHP is replaced before the HP
            // setter reports to the panel.
            int oldMax = maxHP;
            maxHP = rec.max_hp;
            HP = rec.max_hp + HP - oldMax;
            base_damage = rec.base_dame;
            _def = rec.def;
            // Raises only the cap; the KI held at this moment stays the same.
            maxKI = 300f;
            _moveSpd = new Vector2(rec.spd_x, rec.spd_y);
            if (IsNPC()) next_transform = warrior.next_transform;
            else
            {
                next_transform = IngameManager.I.CheckTransform(warrior.next_transform);
                if (IngameManager.I.UseBoostItem)
                {
                    maxHP = maxHP + 100;
                    HP = HP + 100;
                    base_damage += 0.5f;
                }
            }
            StartCoroutine(DoTransform(), nameof(DoTransform));
        }

        PreparedForm _form;   // the form being taken, when it was prepared

        public IEnumerator DoTransform()
        {
            // The field only carries the form over from Transform. It is copied and cleared in the
            // first step, because the coroutine goes on for several frames and works from the
            // local.
            var form = _form;
            _form = null;
            if (form != null) resourcesInfo = form.resources;   // checked against the definition when prepared
            else resourcesInfo = IngameManager.I.LoadResourcesInfo(fighterInfo.fighter_name, fighterInfo);   // checked against it too
            yield return null;
            // The flag tells the handle whether the form was prepared at load, when PrepareForms
            // already passed this same list to PrepareSound. The effects below follow the same
            // pattern.
            soundHandle.InstallizeSound(resourcesInfo.sound_list, form != null);
            yield return null;
            fxHandle.InstallizeFX(resourcesInfo, form != null);
            yield return null;
            // The controller is replaced before TRANSFORM is played, so that the animation comes
            // from the new form. A prepared controller has already passed the state check in
            // LoadAnimations; the other path runs that check now.
            if (form != null && _animator != null) _animator.controller = form.animations;
            else ChangeAnimationController(fighterInfo.fighter_name);
            FighterTemplate.AttachLook(this);
            PlayAnimation(AnimationHash.TRANSFORM);
            yield return null;
            hub?.Initalize(fighterInfo.fighter_name, fighterInfo.avatar_offset);
            // A form without transform_data waits 0 seconds. The fighter goes to IDLE in both
            // cases.
            yield return Wait.Seconds(fighterInfo.transform_data != null ? fighterInfo.transform_data.end_time : 0f);
            ChangeState(STATE_ID.IDLE);
        }

        public virtual void EndTransform() { }

        /// <summary>
        /// The maximum rises before the health, so 450 of 700 becomes 550 of 800, while defence and
        /// speed stay as they were. The flag turns CanPowerUp off, but this method does not test
        /// it: a second call would add the bonuses again.
        /// </summary>
        public virtual void DoPowerUp()
        {
            _isPowerLimit = true;
            maxKI = 300f;
            maxHP = maxHP + 100;
            HP = HP + 100;
            base_damage += 1.0f;
            outlineFx?.SetOutlineColor(fighterInfo.ki_color);
        }

        /// <summary>
        /// Gives the same bonus as a boost taken at load, but to a fighter already in play, so
        /// current health rises too. It leaves _isPowerLimit alone, so a power-up stays available.
        /// </summary>
        public void UseBoostItem()
        {
            maxHP = maxHP + 100;
            HP = HP + 100;
            base_damage += 0.5f;
            outlineFx?.SetOutlineColor(fighterInfo.ki_color);
        }

        // ------------------------------------------------------------------ hits
        public virtual void SkillHitEnemy(BaseFighter hitTarget)
        {
            // The parameter object is reused, so without Clear the options of an earlier event
            // would reach the state again.
            _refreshParam.Clear();
            _refreshParam.SetOption(REFRESH_ATK_OPTION.HIT_ENEMY);
            currentState?.OnRefresh(_refreshParam);
        }

        /// <summary>The attacker's side of a melee hit; the first check that applies ends it.</summary>
        public virtual void HitEnemy(BaseFighter hitTarget, Vector3 hitPoint)
        {
            // A fighter that is itself being hit or held lands nothing, even while its attack box
            // is still on.
            var sid = GetStateID();
            if (sid == STATE_ID.HIT || sid == STATE_ID.HIT_GRAB) return;
            var hit = currentHit;
            if (hit == null) return;
            // A hit that can break a block does nothing at all to a target with
            // CANT_GET_STRONG_HIT: no damage, no effect and no refresh on either side.
            if (hitTarget.cantGetStrongHit && hit.CanBreakBlock) return;
            // The roles swap here: the target strikes back and this fighter takes the hit through
            // its own OnGetHit.
            if (hitTarget.readyCounterAtk && hit.CanCounter) { hitTarget.DoCounter(this); return; }
            if (hitTarget.readyCombat && readyCombat)
            {
                // This adds the result listener and, for an NPC, sets p2Power, so both are in
                // place before CombatHandle.EnterCombat runs.
                EnterCombat();
                CombatHandle.I.EnterCombat();
                return;
            }
            // Both grab types are refused by a target that cannot change state. Further down they
            // part: GRAB ignores a block, while GRAB_SKILL follows the normal block rule.
            bool grabType = hit.hit_type == HIT_TYPE.GRAB || hit.hit_type == HIT_TYPE.GRAB_SKILL;
            if (hitTarget.cantChangeState && grabType) return;

            var a = GetAtkDirection();
            // Moves the effect 15 units from the contact point along the attack direction: a
            // contact at X 100 with a level attack to the left shows it at 85.
            var fxPoint_ = hitPoint + 15f * a;
            REFRESH_ATK_OPTION option;
            if (hit.hit_type == HIT_TYPE.GRAB)
            {
                option = REFRESH_ATK_OPTION.HIT_ENEMY;
                SpawnHitFeedback(hit, fxPoint_);
            }
            else if (hitTarget.GetStateID() != STATE_ID.BLOCK || hit.CanBreakBlock)
            {
                option = REFRESH_ATK_OPTION.HIT_ENEMY;
                SpawnHitFeedback(hit, fxPoint_);
                // Counts ATK_HARD hits in a row: hard, hard, then another type gives 1, 2, 0. A
                // GRAB or a blocked hit leaves the count unchanged.
                comboCount = hit.hit_type == HIT_TYPE.ATK_HARD ? comboCount + 1 : 0;
            }
            else
            {
                option = REFRESH_ATK_OPTION.HIT_BLOCK;
                fxHandle?.SpawnFxAtPosition(FighterDataLoader.HIT_SPARK_BLOCK, fxPoint_);
                soundHandle?.PlaySound(FighterDataLoader.BLOCK_SOUND);
            }
            _refreshParam.Clear();
            _refreshParam.SetOption(option);
            // The attacker's state is refreshed first; the victim then takes its damage and may
            // die inside OnGetHit. A blocked hit is passed on as well, and OnGetHit makes the same
            // block test again.
            currentState?.OnRefresh(_refreshParam);
            hitTarget.OnGetHit(a, hit);
        }

        void SpawnHitFeedback(HitData hit, Vector3 point)
        {
            if (!string.IsNullOrEmpty(hit.hit_fx)) fxHandle?.SpawnFxAtPosition(hit.hit_fx, point);
            if (!string.IsNullOrEmpty(hit.hit_sound)) soundHandle?.PlaySound(hit.hit_sound);
        }

        /// <summary>The victim's side of any hit, melee or skill.</summary>
        public virtual void OnGetHit(Vector3 hitDirection, HitData hit)
        {
            // Damage still counts, but the current state is neither changed nor refreshed by the
            // hit.
            if (cantChangeState) { TakeDamage(hit.damage); return; }
            // one parameter object per fighter: states copy what they need on entry/refresh
            var p = _hitParam;
            p.hit = hit; p.hit_direction = hitDirection;
            FSMStateParam refresh;
            if (hit.hit_type == HIT_TYPE.GRAB)
            {
                // A GRAB costs health even against a block. ChangeState ignores a request for the
                // state already held, so a fighter in HIT_GRAB gets the new hit through a refresh
                // instead.
                TakeDamage(hit.damage);
                if (GetStateID() != STATE_ID.HIT_GRAB) { ChangeState(STATE_ID.HIT_GRAB, p); return; }
                refresh = p;
            }
            else if (GetStateID() != STATE_ID.BLOCK || hit.CanBreakBlock)
            {
                // The state is read before the damage, because the HP setter can run OnDead and
                // whatever follows from it. A fighter that was already in HIT is refreshed with
                // the new hit, as ChangeState would do nothing.
                var s = GetStateID();
                TakeDamage(hit.damage);
                if (_isDead) { ChangeState(STATE_ID.DEAD); return; }
                if (s != STATE_ID.HIT) { ChangeState(STATE_ID.HIT, p); return; }
                refresh = p;
            }
            else refresh = null;
            // A blocked hit arrives here with a null parameter and has cost no health.
            currentState?.OnRefresh(refresh);
        }

        void TakeDamage(float damage)
        {
            // Stopping once _isDead is set keeps later hits from driving the HP setter into OnDead
            // again.
            if (damage == 0f || _isDead) return;
            float targetDef = target != null ? (float)target.def : 0f;
            // The cast drops the fraction: a product of 7.8 costs 7 health, and one below 1 costs
            // none.
            int loss = (int)((base_damage - targetDef) * damage);
            // A hit never heals: a defence above the factor only blocks the damage.
            if (loss <= 0) return;
            HP = HP - loss;
        }

        public virtual void OnDead()
        {
            // Training refills the health instead. The nested assignment enters the HP setter with
            // a positive value, so it ends there. _isDead stays false, which lets OnGetHit go on
            // to HIT and not DEAD.
            if (IngameManager.I.IsTrain) { HP = maxHP; return; }
            _isDead = true;
            IngameManager.I.CheckEndBattle(this);
        }

        /// <summary>
        /// Runs on the defender, called from the attacker's HitEnemy. The attacker becomes the
        /// target and receives the COUNTER_ATK hit with a zero direction, and only then does the
        /// defender's own state learn of it.
        /// </summary>
        public void DoCounter(BaseFighter attacker)
        {
            target = attacker;
            SetHitDataByIndex(HIT_INDEX.COUNTER_ATK);
            attacker.OnGetHit(Vector3.Zero, currentHit);
            _refreshParam.Clear();
            _refreshParam.SetOption(REFRESH_ATK_OPTION.GET_HIT);
            currentState?.OnRefresh(_refreshParam);
        }

        public void EnterCombat()
        {
            _refreshParam.Clear();
            _refreshParam.SetOption(REFRESH_ATK_OPTION.ENTER_COMBAT);
            currentState?.OnRefresh(_refreshParam);
            var ch = CombatHandle.I;
            ch.OnResult.AddListener(_endCombatHandler);
            if (IsNPC()) ch.p2Power = GetCombatPower();
        }

        void EndCombat(bool isPlayerWin)
        {
            _refreshParam.Clear();
            _refreshParam.SetOption(REFRESH_ATK_OPTION.END_COMBAT);
            // Unequal values mean this fighter won. A player win is true against IsNPC false for
            // the player's fighter; a player loss is false against IsNPC true for the opponent.
            if (isPlayerWin != IsNPC()) _refreshParam.SetOption(REFRESH_ATK_OPTION.WIN_COMBAT);
            currentState?.OnRefresh(_refreshParam);
        }

        public virtual void Alert(ALERT alertFlag) { }
        /// <summary>
        /// The base class counts as the opponent. A subclass for the player has to return false to
        /// get CheckTransform, the load-time boost and the gauge hook.
        /// </summary>
        public virtual bool IsNPC() => true;
        public virtual int GetCombatPower() => 0;

        /// <summary>The loser of a beam struggle receives its own counter hit.</summary>
        public virtual void LoseBeamFight()
        {
            SetHitDataByIndex(HIT_INDEX.COUNTER_ATK);
            OnGetHit(Vector3.Zero, currentHit);
        }

        /// <summary>Shows the transformation gauge; the player's fighter draws it on its input panel.</summary>
        protected virtual void OnTransformPowerChanged(float value) { }

        public void SetHitData(HitData hit) => currentHit = hit;

        /// <summary>
        /// An index missing from the definition leaves currentHit as it was.
        /// </summary>
        public void SetHitDataByIndex(HIT_INDEX index)
        {
            var h = GetHitDataByIndex(index);
            if (h != null) currentHit = h;
        }

        public HitData GetHitDataByIndex(HIT_INDEX index)
        {
            var list = fighterInfo?.hit_list;
            if (list == null) return null;
            // The first match is returned, so the order of hit_list decides when an index occurs
            // twice.
            for (int i = 0; i < list.Length; i++) if (list[i].hit_index == index) return list[i];
            return null;
        }

        public bool CheckSpawnCondition(SPAWN_CONDITION condition)
        {
            switch (condition)
            {
                case SPAWN_CONDITION.ON_GROUND: return moveCtr.IsGrounded;
                case SPAWN_CONDITION.ON_AIR: return !moveCtr.IsGrounded;
                case SPAWN_CONDITION.IS_PLAYER: return !IsNPC();
                default: return true;
            }
        }

        // ------------------------------------------------------------------ animation
        public void PlayAnimation(string animName)
        {
            if (_animator != null && !string.IsNullOrEmpty(animName)) _animator.Play(animName);
        }

        public void ChangeAnimationController(string animatorController)
        {
            if (_animator == null) return;
            _animator.controller = LoadAnimations(animatorController);
        }

        /// <summary>
        /// FormData.Of turns the DataError thrown here into an unprepared form, while
        /// ChangeAnimationController lets it through to its caller.
        /// </summary>
        static AnimatorController LoadAnimations(string animatorController)
        {
            var path = "ANIMATOR/" + animatorController;
            var c = AnimatorController.Load(path);
            // a state the fighter plays but the controller lacks would freeze it without a word
            var need = AnimationHash.FighterStates;
            for (int i = 0; i < need.Length; i++)
                if (!c.states.ContainsKey(need[i]))
                    throw new DataError(Resources.DisplayName(path), "states", "no state " + need[i]);
            return c;
        }

        // ------------------------------------------------------------------ state machine
        public void ChangeState(STATE_ID nextState, FSMStateParam param = null)
        {
            // Asking for the current state does nothing and drops param, so repeated hits use
            // OnRefresh. Otherwise the old state exits first, and currentState already names the
            // new one when OnEnter runs, so a further change made from inside OnEnter starts from
            // the right state.
            if (currentState != null && currentState.stateID == nextState) return;
            var next = allState[(int)nextState];
            if (next == null) return;
            currentState?.OnExit();
            currentState = next;
            next.OnEnter(param);
        }

        /// <summary>
        /// Needs a filled allState entry for the id, whereas GetState returns null for an empty
        /// one.
        /// </summary>
        public bool CanEnterState(STATE_ID stateId) => allState[(int)stateId].CanEnter();
        public void RefreshState() => currentState?.OnRefresh();
        public FSMState GetState(STATE_ID stateId) => allState[(int)stateId];
        public STATE_ID GetStateID() => currentState != null ? currentState.stateID : STATE_ID.NULL;

        // ------------------------------------------------------------------ facing
        void FaceRight()
        {
            _isFacingRight = true;
            bodyTrans.localScale = new Vector3(1, 1, 1);
        }

        void FaceLeft()
        {
            _isFacingRight = false;
            // Facing left is a mirror through the X scale. The front of the fighter is then the
            // opposite of bodyTrans.right, which is why the tilting and direction methods negate
            // that vector on this side.
            bodyTrans.localScale = new Vector3(-1, 1, 1);
        }

        void FaceSideOfTarget()
        {
            // With no target, or one at exactly the same X, the fighter faces left.
            if (target != null && target.cacheTrans.position.X > cacheTrans.position.X) FaceRight();
            else FaceLeft();
        }

        /// <summary>
        /// Turns to the target but always keeps the body level. FacingTarget levels it only on the
        /// ground, and ForceFacingTarget tilts it even there.
        /// </summary>
        public void SideFacingTarget()
        {
            FaceSideOfTarget();
            bodyTrans.right = new Vector3(1, 0, 0);
        }

        public void FacingTarget()
        {
            FaceSideOfTarget();
            if (moveCtr != null && moveCtr.IsGrounded) bodyTrans.right = new Vector3(1, 0, 0);
            else TiltToTarget();
        }

        public void ForceFacingTarget()
        {
            FaceSideOfTarget();
            TiltToTarget();
        }

        void TiltToTarget()
        {
            if (target == null) { bodyTrans.right = new Vector3(1, 0, 0); return; }
            var d = target.cacheTrans.position - cacheTrans.position;
            d.Z = 0;
            // Compares squared lengths, so the limit is a distance of 0.0001. Closer than that
            // there is no usable direction, and normalizing a zero vector would give NaN.
            if (d.LengthSquared() < 1e-8f) { bodyTrans.right = new Vector3(1, 0, 0); return; }
            d = Vector3.Normalize(d);
            // For a target up and to the left, d is (-0.6, 0.8) and right becomes (0.6, -0.8).
            // GetAtkDirection negates it back to (-0.6, 0.8).
            bodyTrans.right = _isFacingRight ? d : -d;
        }

        public void FacingDirection(Vector3 direction)
        {
            // An X of exactly 0 takes the left branch: straight up (0, 1) is stored as (0, -1),
            // and GetAtkDirection still gives (0, 1).
            if (direction.X > 0) { FaceRight(); bodyTrans.right = direction; }
            else { FaceLeft(); bodyTrans.right = -direction; }
        }

        public void StopFacingTarget() => bodyTrans.right = new Vector3(1, 0, 0);

        public Vector3 GetAtkDirection()
        {
            var r = bodyTrans.right;
            return _isFacingRight ? r : -r;
        }

        public Vector3 GetOpDirection()
        {
            // Needs a target. Z is kept here, unlike in the tilt, and two fighters at the same
            // position give a zero vector.
            var d = target.cacheTrans.position - cacheTrans.position;
            return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        }

        public float GetOpDistanceSqr() => (target.cacheTrans.position - cacheTrans.position).LengthSquared();
        public float GetOpHight() => target.cacheTrans.position.Y - cacheTrans.position.Y;

        // ------------------------------------------------------------------ held effects and sounds
        public void AddFx(BaseFX fx) => fxList.Add(fx);

        public void DespawnFX()
        {
            // The null test covers a call made before DoInstallize has created the list. The
            // handle must receive the list before it is cleared.
            if (fxList == null || fxList.Count == 0) return;
            fxHandle.DespawnFxList(fxList);
            fxList.Clear();
        }

        public void AddSoundFX(BaseSound soundFx) => soundList.Add(soundFx);

        public void DespawnSoundFX()
        {
            if (soundList == null || soundList.Count == 0) return;
            soundHandle.StopSoundList(soundList);
            soundList.Clear();
        }

        /// <summary>The shadow was detached at installation; it leaves with its fighter.</summary>
        protected override void OnDestroy() => shadowHandle?.Release();

        // ------------------------------------------------------------------ pause
        public void PauseAroundMe(bool isPause)
        {
            if (isPause)
            {
                // The flag is lowered before everything around is paused and raised only after it
                // resumes, so this fighter stays exempt for the whole pause.
                canBePause = false;
                IngameLogic.I.PauseAroundMe(true);
            }
            else
            {
                IngameLogic.I.PauseAroundMe(false);
                canBePause = true;
            }
        }
    }
}
