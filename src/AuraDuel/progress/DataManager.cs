using System.Collections;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Progress
{
    /// <summary>Owns what the player keeps between launches: the saved game (encrypted store) and the
    /// sound, music and control-opacity settings (plain preferences). Changes to the record are written
    /// lazily, once per frame at most.</summary>
    public class DataManager : SingletonMono<DataManager>
    {
        public const string SAVE_GAME_DATA = "SAVE_GAME_DATA";
        public const string SOUND_ON = "SoundOn";
        public const string MUSIC_ON = "MusicOn";
        public const string HUB_ALPHA = "hubAlpla";

        bool isSoundOn_;
        bool isMusicOn_;
        float hubAlpha_;
        bool _dirty;
        public GameSaveData saveData;

        // the settings hold from creation: a fight started without the boot (development, tests)
        // would otherwise draw its controls at opacity 0 and play with sound off
        protected override void Awake() => LoadSettings();

        void LoadSettings()
        {
            isSoundOn_ = Prefs.GetInt(SOUND_ON, 1) == 1;
            isMusicOn_ = Prefs.GetInt(MUSIC_ON, 1) == 1;
            hubAlpha_ = Prefs.GetFloat(HUB_ALPHA, 0.5f, 0f, 1f);
            Settings.Apply();
        }

        public IEnumerator DoInitalize()
        {
            LoadSettings();
            LoadSaveGameData();
            yield return null;
        }

        public bool IsSoundOn
        {
            get => isSoundOn_;
            set { isSoundOn_ = value; Prefs.SetInt(SOUND_ON, value ? 1 : 0); }
        }

        public bool IsMusicOn
        {
            get => isMusicOn_;
            set
            {
                isMusicOn_ = value;
                Prefs.SetInt(MUSIC_ON, value ? 1 : 0);
                if (value) AudioManager.I.PlayMusic(MusicIndex.MENU);
                else AudioManager.I.StopMusic();
            }
        }

        /// <summary>Opacity of the in-fight controls; a value above 1 wraps to 0 (the settings button adds 0.25).</summary>
        public float hubAlpha
        {
            get => hubAlpha_;
            set
            {
                if (value > 1f) value = 0f;
                hubAlpha_ = value;
                Prefs.SetFloat(HUB_ALPHA, value);
            }
        }

        public bool IsDirty => _dirty;
        public void SetDirty() => _dirty = true;

        public int money => saveData.money;
        public int diamond => saveData.diamond;

        /// <summary>Daily rule: on another calendar day than the last login, reset the video counter and write at once.</summary>
        public void CheckNewDay()
        {
            var now = LocalClock.Now;
            if (saveData.lastLogin.Date == now.Date) return;
            saveData.rewardVideoView = 0;
            saveData.lastLogin = now;
            SaveGameData();
        }

        public bool IsUnlockCharacter(int id) => saveData.unlockCharacter.Contains(id);

        public void UnlockNewCharacter(int id)
        {
            if (saveData.unlockCharacter.Contains(id)) return;
            saveData.unlockCharacter.Add(id);
            _dirty = true;
        }

        /// <summary>Buys a warrior: the price leaves the wallet and the warrior is owned in the same record,
        /// written at once, so a crash right after the purchase keeps both or neither. False (and nothing
        /// changed) when the wallet is short; an owned warrior costs nothing again.</summary>
        public bool BuyCharacter(int id, int price)
        {
            if (saveData.unlockCharacter.Contains(id)) return true;
            if (price < 0 || saveData.money < price) return false;
            saveData.money -= price;
            saveData.unlockCharacter.Add(id);
            _dirty = false;
            SaveGameData();
            return true;
        }

        public bool FreeTransform(int id) => saveData.freeTransform.Contains(id);

        public void AddMoney(int money) { saveData.money += money; _dirty = true; }

        /// <summary>No lower bound: callers check the balance first.</summary>
        public void SpentMoney(int money) { saveData.money -= money; _dirty = true; }

        public void UpdateViewVideoCount() { saveData.rewardVideoView += 1; _dirty = true; }

        public bool CanViewVideo() => saveData.rewardVideoView < GameConfig.MAX_VIEW_ADS_REWARD;

        /// <summary>Writes the record now, together with whatever else waits in the encrypted store, in one write.</summary>
        public void SaveNow()
        {
            _dirty = false;
            SaveGameData();
        }

        void LoadSaveGameData()
        {
            var text = SecureStore.GetString(SAVE_GAME_DATA, "");
            GameSaveData loaded = null;
            if (text != null && text.Length > 10)
            {
                loaded = SaveJson.Read<GameSaveData>(text);
                if (loaded == null) SetAside(text);
            }
            if (loaded == null)
            {
                loaded = new GameSaveData();
                loaded.InitData();
                _dirty = true;
            }
            saveData = loaded;
        }

        /// <summary>Keeps an unparsable record under a side key so the new record does not bury it.</summary>
        void SetAside(string text)
        {
            var key = SAVE_GAME_DATA + ".corrupt-" + System.DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            SecureStore.SetString(key, text);
            SecureStore.Flush();
            Log.Warn("[DataManager] saved game could not be read; kept as \"" + key + "\"; starting a new game");
            SecureStore.AddNotice("Your saved progress could not be read and has been set aside. A new game was started.");
        }

        void SaveGameData()
        {
            var text = SaveJson.Write(saveData);
            if (string.IsNullOrEmpty(text) || text.Length <= 10) return;
            SecureStore.SetString(SAVE_GAME_DATA, text);
            SecureStore.Flush();
        }

        protected internal override void LateUpdate()
        {
            if (!_dirty) return;
            _dirty = false;
            SaveGameData();
        }
    }
}
