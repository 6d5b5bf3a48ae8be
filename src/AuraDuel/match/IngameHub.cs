using AuraDuel.Platform;

namespace AuraDuel.Match
{
    /// <summary>One side's health-and-ki display. This base keeps the numbers; the HUD draws them.</summary>
    public class IngameHub : Behaviour
    {
        public string avatar;
        public float avatarOffset;
        public int currentHp, maxHp;
        public float ki;


        public virtual void Initalize(string avatar, float offset) { this.avatar = avatar; avatarOffset = offset; }
        public virtual void SetHP(int currentHp, int maxHp) { this.currentHp = currentHp; this.maxHp = maxHp; }
        public virtual void SetKI(float ki_) { ki = ki_; }
    }
}
