/*
 * Turns the difference between two users, taken once at construction, into the JSON body of an
 * update request.
 */
using System.Text.Json.Nodes;

namespace ZamoAuth.Game.Request;

public sealed class UpdateUserRequest : BaseAuthRequest
{
    private readonly OrderedDictionary<string, string> _diff;

    public UpdateUserRequest(GameUser current, GameUser target)
    {
        _diff = current.DiffExceptOAuthList(target);
    }

    public bool HasDiffToUpdate => _diff.Count > 0;

    public override string GetRequestUrl() => Join(GameAuthConfig.UpdateUrl);

    public string? GetUpdateReqJson()
    {
        // No changes means no body. GameServices checks HasDiffToUpdate first, because Send treats
        // null as a GET.
        if (!HasDiffToUpdate)
        {
            return null;
        }

        var body = new JsonObject();
        foreach (var (key, value) in _diff)
        {
            body[key] = value;
        }

        return body.ToJsonString(AuthJson.Compact);
    }
}
