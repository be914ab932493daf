namespace ZamoAuth.Third;

/// <summary>A signed-in platform account; <see cref="UserId"/> is the account id on that platform.</summary>
public sealed class ThirdAuthUser(string? userId, string? email, string? phoneNumber, string? displayName, string? photoUrl)
{
    public string? UserId { get; } = userId;

    public string? Email { get; } = email;

    public string? PhoneNumber { get; } = phoneNumber;

    public string? DisplayName { get; } = displayName;

    public string? PhotoUrl { get; } = photoUrl;
}
