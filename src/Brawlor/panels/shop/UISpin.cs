/// <summary>Turns the widget about its centre at <see cref="degreesPerSecond"/> while it is enabled (rays behind a prize).</summary>
public class UISpin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Time.deltaTime) % 360f);
    }
}
