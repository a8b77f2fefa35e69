namespace Slimeherd.Leaderboard;

/// <summary>
/// Checks the device secret (<see cref="DeviceSecretRules"/>) of a save or a replay against the secret its device
/// id is bound to, binding a free id to the first secret it comes with.
/// </summary>
internal sealed class DeviceCheck(IScoreStore store)
{
    /// <summary>
    /// Null when the request may speak for <paramref name="pid"/>; else the refusal: 403 for another secret, or
    /// for none when the id is bound (or when <paramref name="secretRequired"/>), 400 for one that cannot be a secret.
    /// A request without a secret for a free id is taken: older games send none.
    /// </summary>
    public async Task<Reply?> RefuseAsync(HttpContext context, string pid, bool secretRequired)
    {
        Microsoft.Extensions.Primitives.StringValues sent = context.Request.Headers[DeviceSecretRules.Header];
        if (sent.Count > 1)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, "the device secret is given more than once");
        }
        byte[]? bound = await store.DeviceSecretAsync(pid, context.RequestAborted);
        if (sent.Count == 0 || string.IsNullOrEmpty(sent[0]))
        {
            return secretRequired ? Reply.Refused(StatusCodes.Status403Forbidden, "a replay is only taken with its device's secret")
                : bound is null ? null
                : OtherDevice();
        }
        string secret = sent[0]!;
        if (DeviceSecretRules.Problem(secret) is { } problem)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, problem);
        }
        byte[] hash = DeviceSecretRules.Hash(secret);
        bound ??= await store.BindDeviceAsync(new DeviceBinding(pid, hash));
        return DeviceSecretRules.Matches(bound, hash) ? null : OtherDevice();
    }

    private static Reply OtherDevice() => Reply.Refused(StatusCodes.Status403Forbidden, "this device id belongs to another device");
}
