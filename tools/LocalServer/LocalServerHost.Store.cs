/*
 * Creates the purchase routes at start-up and answers the test store's calls. AddPurchaseRoutes
 * must run before requests arrive, since HandleStoreAsync and Dispatch use the route objects it
 * sets without a null check. HandleAsync passes store paths to HandleStoreAsync, which shares its
 * delay table, body reader and request counter.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tapclear.LocalServer;

public sealed partial class LocalServerHost
{
    private void AddPurchaseRoutes()
    {
        ShopTables tables = ShopTables.Load(Options.ShopTablesFolder);
        Purchases = new PurchaseStore(Options.DatabasePath);
        m_store = new StoreRoutes(Purchases, Store, tables, Options);
        m_purchaseRoutes = new PurchaseRoutes(Purchases, tables);
    }

    /// <summary>The test store's routes: POST only, form fields in, JSON out.</summary>
    private async Task HandleStoreAsync(HttpContext ctx, string path)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        string route = path.Substring(StoreRoutes.Prefix.Length);
        // Store delays have keys such as "store/x"; an endpoint name holds no slash, so the two
        // kinds cannot collide.
        if (Delays.TryGetValue("store/" + route, out TimeSpan delay))
        {
            try
            {
                await Task.Delay(delay, ctx.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        string answer;
        try
        {
            answer = m_store.Handle(route, await ReadBodyAsync(ctx).ConfigureAwait(false));
        }
        catch (RejectException e)
        {
            // The code is formatted as a number, so it needs no JSON escaping; the refusal goes
            // out with status 200.
            answer = "{\"ok\":false,\"error\":\"" + e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"}";
        }
        Interlocked.Increment(ref m_requestCount);
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(answer, new UTF8Encoding(false), ctx.RequestAborted).ConfigureAwait(false);
    }
}
