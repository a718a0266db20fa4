/// <summary>A blade frame sliding to and fro along its track at <c>bladeFrameSpeed</c>; its facing never changes.</summary>
public class BladeFrameTrap : Trap
{
    public Vector4 MoveRange { get; set; }
    public Vector3 begin;
    public Vector3 end;
    public Vector3 forward;
    /// <summary>0 while heading for <see cref="end"/>, 1 while heading for <see cref="begin"/>.</summary>
    public int flag;

    public override void Init(ItemManager.ItemType type)
    {
        base.Init(type);
        var r = MoveRange;
        transform.position = new Vector3(GameRandom.Range(r.X, r.Z), 0, GameRandom.Range(r.Y, r.W));
        begin = new Vector3(r.X, 0, r.Y);
        end = new Vector3(r.Z, 0, r.W);
        forward = MathX.NormalizedOrZero(end - begin);
        flag = GameRandom.Range(0, 2);
    }

    protected override void Update()
    {
        var goal = flag == 0 ? end : begin;
        var t = transform;
        var p = MathX.MoveTowards(t.position, goal, GameOtherConfig.Instance.bladeFrameSpeed * Time.deltaTime);
        t.position = p;
        if (Vector3.Distance(p, goal) < 0.01f) flag = flag == 0 ? 1 : 0;
    }
}
