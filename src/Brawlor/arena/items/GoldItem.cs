/// <summary>A spinning gold coin: gold for the collector; the local player's wallet is credited at once.</summary>
public class GoldItem : BaseItem
{
    public static readonly ResKey BlastEffect = new("Effect/EffectPrefabs/P_Effect_GoldBlast_01");
    public float angle;

    public override void Init(ItemManager.ItemType type)
    {
        base.Init(type);
        transform.eulerAngles = new Vector3(0, GameRandom.Range(0, 360), 0);
        angle = GameOtherConfig.Instance.medalAngleSpeed;
    }

    protected override void Update()
        => transform.Rotate(new Vector3(0, angle * Time.deltaTime, 0));

    public override void OnRoleEnter(BaseRole role)
    {
        int n = GameOtherConfig.Instance.goldPerCoin;
        // The fighter's tally grows by the gold value while the statistics count pieces: at 5 gold
        // per coin, one pick-up adds 5 here and 1 to Coins.
        role.CollectGoldNum += n;
        ArenaStats.Coins++;
        // Robots stop at the tally above; only the local player's pick-up reaches the wallet,
        // plays the blast and sends the message.
        if (JewelItem.IsLocalPlayer(role))
        {
            ArenaStats.CoinsByPlayer++;
            PlayerData.Instance.AddGold(n, false);
            var point = role.MountPoint?.effectPoint;
            EffectHelp.Instance.PlayEffect(BlastEffect, point != null ? point.position : role.transform.position, 3.5f);
            new GetCoinMsg(n).Send();
        }
        // Only marks the coin; ItemManager.Step later removes it from its list and recycles it.
        isDead = true;
    }
}
