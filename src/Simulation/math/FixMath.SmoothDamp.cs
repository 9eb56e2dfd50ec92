namespace Vu;

public partial class FixMath
{
    // The single-precision coefficients 0.48f and 0.235f converted to raws, as the stored results expect
    // (not the nearer raws of the decimal values).
    private static readonly FP SmoothDampC2 = FP.FromRaw(2061584256);
    private static readonly FP SmoothDampC3 = FP.FromRaw(1009317312);

    /// <summary>
    /// Critically damped move of <paramref name="current"/> toward <paramref name="target"/> over one step of
    /// <paramref name="deltaTime"/>, taking about <paramref name="smoothTime"/> to arrive and moving at most
    /// <paramref name="maxSpeed"/>. Never passes the target: it then returns the target and stops the velocity.
    /// </summary>
    /// <param name="current">The current value.</param>
    /// <param name="target">The value to reach.</param>
    /// <param name="currentVelocity">The velocity, read and written back for the next step.</param>
    /// <param name="smoothTime">About the time to reach the target; at least 0.0001.</param>
    /// <param name="maxSpeed">The largest speed, not negative.</param>
    /// <param name="deltaTime">The step.</param>
    public static FP SmoothDamp(FP current, FP target, ref FP currentVelocity, FP smoothTime, FP maxSpeed, FP deltaTime) =>
        SmoothDampCore(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime, limitSpeed: true);

    /// <summary>
    /// <see cref="SmoothDamp(FP, FP, ref FP, FP, FP, FP)"/> with a step of 0.01.
    /// </summary>
    /// <param name="current">The current value.</param>
    /// <param name="target">The value to reach.</param>
    /// <param name="currentVelocity">The velocity, read and written back for the next step.</param>
    /// <param name="smoothTime">About the time to reach the target; at least 0.0001.</param>
    /// <param name="maxSpeed">The largest speed, not negative.</param>
    public static FP SmoothDamp(FP current, FP target, ref FP currentVelocity, FP smoothTime, FP maxSpeed) =>
        SmoothDampCore(current, target, ref currentVelocity, smoothTime, maxSpeed, FP.EN2, limitSpeed: true);

    /// <summary>
    /// <see cref="SmoothDamp(FP, FP, ref FP, FP, FP, FP)"/> with a step of 0.01 and no speed limit.
    /// </summary>
    /// <param name="current">The current value.</param>
    /// <param name="target">The value to reach.</param>
    /// <param name="currentVelocity">The velocity, read and written back for the next step.</param>
    /// <param name="smoothTime">About the time to reach the target; at least 0.0001.</param>
    public static FP SmoothDamp(FP current, FP target, ref FP currentVelocity, FP smoothTime) =>
        // Unlimited rather than FP.MaxValue: maxSpeed × smoothTime would wrap once smoothTime exceeds 1.
        SmoothDampCore(current, target, ref currentVelocity, smoothTime, FP.MaxValue, FP.EN2, limitSpeed: false);

    private static FP SmoothDampCore(
        FP current, FP target, ref FP currentVelocity, FP smoothTime, FP maxSpeed, FP deltaTime, bool limitSpeed)
    {
        smoothTime = Max(FP.EN4, smoothTime);
        FP omega = 2 / smoothTime;
        FP x = omega * deltaTime;
        FP exp = FP.One / (FP.One + x + x * SmoothDampC2 * x + x * SmoothDampC3 * x * x);

        FP change = current - target;
        FP goal = target;
        if (limitSpeed)
        {
            FP maxChange = maxSpeed * smoothTime;
            change = Clamp(change, -maxChange, maxChange);
        }
        target = current - change;

        FP temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        FP output = target + (change + temp) * exp;

        // The output passed the goal (or sits on it): snap to the goal as passed in.
        if ((goal - current > FP.Zero) == (output > goal))
        {
            output = goal;
            currentVelocity = FP.Zero / deltaTime;
        }
        return output;
    }
}
