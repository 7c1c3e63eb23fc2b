using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Handlers;

/// <summary>Handles one request; replies and record changes go through the context.</summary>
public delegate void RequestHandler(RequestContext context);

/// <summary>
/// One registered handler per (type, id), families 0 to 13.
///
/// Reply policy. The client does not match replies to requests: a reply of a family that sets its reply
/// code releases whatever wait is pending, and family 1, 2, 6/2, 9/4-5 and 11/0-2 replies replace the
/// envelope that the waiting screen's success action parses. Hence:
/// <list type="number">
/// <item>A request the client waits for gets exactly one reply that sets the reply code: success (0) or a
/// failure the client reads as failure (never 4, which would keep it waiting). Failure replies carry no body
/// that a success action could misread.</item>
/// <item>A report the client sends without waiting (positions, counter reports, task events, world-boss
/// damage, administrative messages) never gets a reply: any reply could release a different, pending
/// request with the wrong answer.</item>
/// <item>A request that waits but has no handler yet, a request whose body does not parse, one that fails a
/// check and one whose handler throws all get the failure reply of <see cref="ReplyPolicy.Failure"/> (or
/// none, when the client does not wait for it) and are logged; a throwing handler's record changes are
/// rolled back.</item>
/// <item>A pair the client never sends (an unknown type or id) is logged and left unanswered: it cannot be
/// told whether anything waits for it, and an unasked failure would fail some other pending request.</item>
/// <item>Pushes (clock, tables, grants, disconnect) never set the reply code; grants carry only valid indices.</item>
/// </list>
/// </summary>
public sealed class HandlerTable
{
    private readonly Dictionary<(int Type, int Id), RequestHandler> _handlers = [];
    private readonly List<Func<RequestHandler, RequestHandler>> _around = [];

    /// <summary>
    /// Registers the handler of one request's pair; a pair has one handler only (two requests that share a
    /// pair share its handler, which tells them apart by the body).
    /// </summary>
    public void Register(CatalogueEntry request, RequestHandler handler)
    {
        if (request.Direction != Direction.ClientToServer)
        {
            throw new ArgumentException($"{request} is not a request the client sends.", nameof(request));
        }
        if (!_handlers.TryAdd((request.Type, request.Id), Wrapped(handler)))
        {
            throw new InvalidOperationException($"{request.Type}/{request.Id} already has a handler.");
        }
    }

    /// <summary>Replaces the handler of a pair (later work that takes over a pair).</summary>
    public void Replace(CatalogueEntry request, RequestHandler handler)
    {
        if (!_handlers.ContainsKey((request.Type, request.Id)))
        {
            throw new InvalidOperationException($"{request.Type}/{request.Id} has no handler to replace.");
        }
        _handlers[(request.Type, request.Id)] = Wrapped(handler);
    }

    /// <summary>
    /// Runs every handler, registered before or after, inside <paramref name="around"/>: for rules that watch what
    /// any request did to the record. The one added last runs outermost.
    /// </summary>
    public void Around(Func<RequestHandler, RequestHandler> around)
    {
        _around.Add(around);
        foreach (var pair in _handlers.Keys.ToList())
        {
            _handlers[pair] = around(_handlers[pair]);
        }
    }

    public bool TryGet(Put request, out RequestHandler handler) =>
        _handlers.TryGetValue((request.Type, request.ID), out handler!);

    /// <summary>The handler inside every wrapper added so far, the last added outermost.</summary>
    private RequestHandler Wrapped(RequestHandler handler)
    {
        foreach (var around in _around)
        {
            handler = around(handler);
        }
        return handler;
    }

    public bool IsRegistered(CatalogueEntry request) => _handlers.ContainsKey((request.Type, request.Id));
}
