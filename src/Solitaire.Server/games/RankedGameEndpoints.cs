/*
 * Carries a posted ranked game through a content type check, a size-limited body read,
 * RankedGamePost.Parse and RankedGameService.InsertAsync, whose statistics become the XML answer;
 * the refusals made here and in those steps are ProtocolExceptions.
 */
using Microsoft.Extensions.Options;
using Solitaire.Server.Protocol;

namespace Solitaire.Server.Games;

/// <summary>Results of ranked games: "/InsertRankedGame2".</summary>
public static class RankedGameEndpoints
{
    public static RouteGroupBuilder MapRankedGames(this RouteGroupBuilder group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.MapPost("/InsertRankedGame2", InsertRankedGame);
        return group;
    }

    private static async Task<IResult> InsertRankedGame(HttpContext context, RankedGameService games, IOptions<GameServiceOptions> options, CancellationToken cancellationToken)
    {
        var contentType = context.Request.ContentType ?? "";
        // Only the part before the first semicolon counts: "Application/JSON; charset=utf-8"
        // passes, while a missing header has become "" and is refused.
        if (!contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            throw new ProtocolException("the body must be application/json");
        }

        var body = await RequestBody.ReadAsync(context.Request, options.Value.MaxBodyBytes, cancellationToken).ConfigureAwait(false);
        var post = RankedGamePost.Parse(body);
        return XmlAnswer.Ok(await games.InsertAsync(post, cancellationToken).ConfigureAwait(false));
    }
}
