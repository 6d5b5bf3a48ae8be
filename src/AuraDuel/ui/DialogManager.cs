/*
 * Keeps a stack of open modal dialogs and the argument classes handed to them. Show spawns a
 * dialog from the pool by its enum name, runs Setup, pushes it and runs WalkIn; the dialogs below
 * stay spawned and get no WalkOut. HideAndRun closes only the top dialog, returns it to the pool,
 * walks the one below in again and then runs the caller's callback. currentDialog must stay equal
 * to the top of dialogStack, or null when the stack is empty, because hiding checks against it.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.UI
{
    /// <summary>
    /// Member names double as template names in the pool, and values index the name table, so
    /// renaming a member means renaming its template as well.
    /// </summary>
    public enum DialogIndex
    {
        None = -1, ExitGameDialog = 0, MessageDialog = 1, YesNoDialog = 2, DailyAdsDialog = 3, HowToPlayDialog = 4,
        SettingDialog = 5, PauseDialog = 6, UnlockWarriorDialog = 7,
        // desktop additions
        ControlsDialog = 8, TrainingDialog = 9
    }

    public class DialogParams { public DialogParams() { } }

    public class MessageDialogParams : DialogParams
    {
        public string msg;
        public MessageDialogParams(string msg_) { msg = msg_; }
    }

    public class YesNoDialogParams : DialogParams
    {
        public string msg;
        public Action<bool> _callback;
        /// <summary>
        /// The callback may be left out; the answer then only closes the dialog.
        /// </summary>
        public YesNoDialogParams(string _msg, Action<bool> cb = null) { msg = _msg; _callback = cb; }
    }

    public class CallBackDialogParams : DialogParams
    {
        public Action<bool> _callback;
        public CallBackDialogParams(Action<bool> cb = null) { _callback = cb; }
    }

    public class UnlockWarriorParams : DialogParams
    {
        public int warriorID;
        public Action<bool> _callback;
        public UnlockWarriorParams(int warriorID_, Action<bool> cb = null) { warriorID = warriorID_; _callback = cb; }
    }

    /// <summary>Base of every modal dialog (root of its template).</summary>
    public class BaseDialog : CachedBehaviour
    {
        public DialogIndex dialogID;
        /// <summary>
        /// Names of textures to unload each time the dialog is hidden, not only when it is
        /// destroyed. Null and empty entries are skipped.
        /// </summary>
        public List<string> texturesUnloadWhenDestroy = new List<string>();

        /// <summary>
        /// Runs once per Show, before the dialog is on the stack. The argument is null when Show is
        /// called with an index alone.
        /// </summary>
        public virtual void Setup(DialogParams dialogParams) { }
        /// <summary>
        /// Runs after Setup and again whenever the dialog above this one closes, so it must not
        /// reset what the player has entered.
        /// </summary>
        public virtual void WalkIn() { }
        public virtual void WalkOut() { }
    }

    /// <summary>Stack of modal dialogs taken from the "DialogManager" pool by name.</summary>
    public class DialogManager : SingletonMono<DialogManager>
    {
        public const string POOL_NAME = "DialogManager";

        public List<BaseDialog> dialogStack = new List<BaseDialog>();
        public BaseDialog currentDialog;
        public Pool dialogPool;

        public IEnumerator DoInitalize()
        {
            yield return null;
            dialogPool = Pool.Get(POOL_NAME);
            dialogStack = new List<BaseDialog>();
            currentDialog = null;
            yield return null;
        }

        static readonly string[] _names = BuildNames();
        static string[] BuildNames()
        {
            // The length must exceed the highest enum value, now 9. A new dialog with value 10
            // needs a longer array, or this initialiser throws.
            var a = new string[10];
            foreach (DialogIndex d in Enum.GetValues(typeof(DialogIndex))) if (d >= 0) a[(int)d] = d.ToString();
            return a;
        }
        /// <summary>
        /// None is -1 and has no table entry, so it falls through to ToString.
        /// </summary>
        public static string NameOf(DialogIndex d) => d >= 0 && (int)d < _names.Length ? _names[(int)d] : d.ToString();

        public static void Show(DialogIndex dialogID) => Show(dialogID, null);

        public static void Show(DialogIndex dialogID, DialogParams dialogParams)
        {
            var m = I;
            string name = NameOf(dialogID);
            // Looks the pool up on demand, so Show does not depend on DoInitalize having finished.
            var pool = m.dialogPool ?? Pool.Get(POOL_NAME);
            m.dialogPool = pool;
            Node n = pool != null && pool.HasTemplate(name) ? pool.Spawn(name) : null;
            var dialog = n?.GetComponent<BaseDialog>();
            if (dialog == null)
            {
                // The node came from the pool but carries no dialog component, so it goes back
                // instead of staying spawned. Nothing has been pushed yet, and the stack is
                // unchanged.
                if (n != null) pool.Despawn(n);
                Log.Error("dialog template not found " + name);
                return;
            }
            dialog.node.SetParent(m.node, false);
            dialog.node.localScale = System.Numerics.Vector3.One;
            dialog.node.localPosition = System.Numerics.Vector3.Zero;
            // the newest dialog draws on top of the others
            dialog.dialogID = dialogID;
            var scope = dialog.node.GetComponent<FocusScope>();
            if (scope != null) scope.lastFocused = null;      // a fresh show starts on the default answer
            dialog.Setup(dialogParams);
            m.dialogStack.Add(dialog);
            m.currentDialog = dialog;
            dialog.WalkIn();
        }

        public static void Hide() => HideAndRun(I.currentDialog, null);
        public static void Hide(BaseDialog dialog) => HideAndRun(dialog, null);
        public static void Hide(Action callback) => HideAndRun(I.currentDialog, callback);

        public static void HideAndRun(BaseDialog dialog, Action callback)
        {
            // For a null dialog, or one that is not on top, the callback is not run, so callers
            // must not count on it.
            if (dialog == null) return;
            var m = I;
            if (dialog != m.currentDialog)
            {
                Log.Error("[DialogManager] Hide wrong dialog!!!");
                Log.Error("Current dialog: " + (m.currentDialog != null ? NameOf(m.currentDialog.dialogID) : "None"));
                Log.Error("Hide dialog: " + NameOf(dialog.dialogID));
                return;
            }
            // WalkOut comes first, while the dialog is still spawned and still the current one.
            dialog.WalkOut();
            m.dialogStack.Remove(dialog);
            if (m.dialogPool != null && m.dialogPool.IsSpawned(dialog.node)) m.dialogPool.Despawn(dialog.node);
            SceneManager.UnloadUnusedAssets();
            for (int i = 0; i < dialog.texturesUnloadWhenDestroy.Count; i++)
                if (!string.IsNullOrEmpty(dialog.texturesUnloadWhenDestroy[i])) ViewManager.UnloadTexture(dialog.texturesUnloadWhenDestroy[i]);
            SceneManager.UnloadUnusedAssets();
            m.currentDialog = null;
            if (m.dialogStack.Count > 0)
            {
                m.currentDialog = m.dialogStack[m.dialogStack.Count - 1];
                // Only WalkIn runs here, not Setup, so the revealed dialog keeps its state.
                m.currentDialog.WalkIn();
            }
            // Last, when the dialog below is already current, so a callback may hide that one or
            // show another.
            callback?.Invoke();
        }

        public static BaseDialog CurrentDialog() => I.currentDialog;
    }
}
