namespace AuraDuel.Fighter.States
{
    /// <summary>Filling and configuring a fighter's state table (indexed by <see cref="STATE_ID"/>).</summary>
    public static class StateTable
    {
        /// <summary>Puts each state at its own id. Entries not given stay empty (the fighter ignores a change to them).</summary>
        public static void Fill(FSMState[] table, params FSMState[] states)
        {
            for (int i = 0; i < states.Length; i++) table[(int)states[i].stateID] = states[i];
        }

        /// <summary>Lets the states that keep a record copy it from the current form, in this order.</summary>
        public static void LoadConfig(FSMState[] table)
        {
            table[(int)STATE_ID.INTRO].LoadStateConfig();
            table[(int)STATE_ID.POWER_UP].LoadStateConfig();
            table[(int)STATE_ID.CHARGE].LoadStateConfig();
            table[(int)STATE_ID.DASH].LoadStateConfig();
            table[(int)STATE_ID.TELEPORT].LoadStateConfig();
            table[(int)STATE_ID.MOVE].LoadStateConfig();
        }
    }
}
