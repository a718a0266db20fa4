/// <summary>A medal: the medal speed buff. Its body spins while its face keeps turned to the camera.</summary>
public class MedalItem : BaseItem
{
    public const string FaceName = "Object001";
    public float angle;
    public Transform? Object001;
    public Quaternion rotation = Quaternion.Identity;

    public override void Init(ItemManager.ItemType type)
    {
        base.Init(type);
        transform.eulerAngles = new Vector3(0, GameRandom.Range(0, 360), 0);
        var cam = Camera.main;
        var fwd = cam != null ? cam.transform.forward : Vector3.UnitZ;
        fwd.Y = 0;
        // A camera looking straight down has no flat heading; the face then looks along world -z.
        fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        rotation = MathX.LookRotation(-fwd, Vector3.UnitY);
        angle = GameOtherConfig.Instance.medalAngleSpeed;
        Object001 = TransformUtility.FindChildByName(transform, FaceName);
    }

    protected override void Update()
    {
        transform.Rotate(new Vector3(0, angle * Time.deltaTime, 0));
        if (Object001 != null) Object001.rotation = rotation;
    }

    public override void OnRoleEnter(BaseRole role)
    {
        role.BuffControl?.AddBuff(AddMoveSpeed.Id, null);
        isDead = true;
    }
}
