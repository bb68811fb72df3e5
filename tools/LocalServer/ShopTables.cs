/*
 * Builds a lookup from store product id to price and granted items out of two CSV texts. Load
 * reads the files and Parse joins them on the purchase row's key, with Rows turning each line into
 * a dictionary of text cells. Numbers are converted only when Parse reads them, so a malformed one
 * throws during loading, not at a later Find.
 */
using System.Globalization;

namespace Tapclear.LocalServer;

/// <summary>One item a product grants: category, index and count.</summary>
public sealed record GrantItem(int Category, int Index, int Count);

/// <summary>One store product of the shipped purchase table, with the items it grants.</summary>
public sealed record ShopProduct(int Key, string ProductId, int Category, float PriceDollar, List<GrantItem> Items);

/// <summary>
/// The shipped purchase and package tables (the game's own CSV files, copied beside the server): which store
/// product grants which items. A package (category 100) grants the rows of the package table that name it.
/// </summary>
public sealed class ShopTables
{
    public const int PackageCategory = 100;

    private readonly Dictionary<string, ShopProduct> m_byProductId = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ShopProduct> Products => m_byProductId;

    public ShopProduct? Find(string productId) => m_byProductId.TryGetValue(productId, out ShopProduct? p) ? p : null;

    public static ShopTables Load(string folder) =>
        Parse(File.ReadAllText(Path.Combine(folder, "InAppPurchaseInfo.csv")), File.ReadAllText(Path.Combine(folder, "PackageInfo.csv")));

    public static ShopTables Parse(string purchaseCsv, string packageCsv)
    {
        var tables = new ShopTables();
        List<Dictionary<string, string>> packages = Rows(packageCsv);
        foreach (Dictionary<string, string> row in Rows(purchaseCsv))
        {
            int key = Int(row, "key");
            int category = Int(row, "itemCategory");
            string productId = row.GetValueOrDefault("googleKey", "");
            // A row without a googleKey has no id to be found by, so it is left out.
            if (productId.Length == 0)
                continue;
            var items = new List<GrantItem>();
            if (category == PackageCategory)
            {
                // The package's own itemIdx and itemCount are not read; its contents are the rows
                // whose inAppPurchaseKey equals its key, in ascending "sorted" order. With no such
                // row the product stays, with an empty item list.
                foreach (Dictionary<string, string> p in packages.Where(p => Int(p, "inAppPurchaseKey") == key).OrderBy(p => Int(p, "sorted")))
                    items.Add(new GrantItem(Int(p, "itemCategory"), Int(p, "itemIdx"), Int(p, "itemCount")));
            }
            else
            {
                items.Add(new GrantItem(category, Int(row, "itemIdx"), Int(row, "itemCount")));
            }
            float price = float.Parse(row.GetValueOrDefault("priceDollar", "0"), NumberStyles.Float, CultureInfo.InvariantCulture);
            // The indexer overwrites, so of two rows with the same googleKey the later one wins.
            tables.m_byProductId[productId] = new ShopProduct(key, productId, category, price, items);
        }
        return tables;
    }

    /// <summary>
    /// An absent column counts as 0, but an empty cell is present and makes int.Parse throw.
    /// </summary>
    private static int Int(Dictionary<string, string> row, string name) =>
        int.Parse(row.GetValueOrDefault(name, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static List<Dictionary<string, string>> Rows(string csv)
    {
        var rows = new List<Dictionary<string, string>>();
        string[] lines = csv.Replace("\r", "", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
            return rows;
        string[] head = lines[0].TrimStart('\uFEFF').Split(',');
        foreach (string line in lines.Skip(1))
        {
            string[] cells = line.Split(',');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < head.Length && i < cells.Length; i++)
                row[head[i]] = cells[i];
            rows.Add(row);
        }
        return rows;
    }
}
