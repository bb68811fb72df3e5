using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.App;

/// <summary>
/// What the game needs from its content folder before it can start: the folder, its cipher settings, every
/// table the game loads (present and deciphering) and the string table of every language (present and readable).
/// Each problem is named by its real cause and file, so a broken installation says what is wrong.
/// </summary>
public static class ContentCheck
{
    public static List<string> Problems()
    {
        var problems = new List<string>();
        string root = ResourceStore.Root;
        if (!Directory.Exists(root))
        {
            problems.Add("the content folder " + root + " does not exist");
            return problems;
        }
        if (CipherSettings.Current == null)
        {
            problems.Add("the cipher settings " + Path.Combine(root, CipherSettings.ResourcePath + ".xml") + " are missing or broken");
            return problems;
        }
        // The string tables are read on a worker while the tables are deciphered here; their problems follow the tables'.
        Task<List<string>> strings = Task.Run(() => StringTableProblems(root));
        foreach (ICsvFormat table in CSVManager.Inst.RowFormats())
        {
            string path = "CSV/" + table.File;
            byte[]? bytes = ResourceStore.LoadBytes(path);
            if (bytes == null)
                problems.Add("the table " + path + " is missing from " + root);
            else if (SecurityPlayerPrefs.Decrypt(bytes) == null)
                problems.Add("the table " + path + " does not decipher: it is damaged or was built with other cipher settings");
        }
        problems.AddRange(strings.Result);
        return problems;
    }

    private static List<string> StringTableProblems(string root)
    {
        var problems = new List<string>();
        foreach (string name in ExLocalization.StringInfoFileNames)
        {
            string path = ResourceStringInfo.StringFolder + name;
            byte[]? bytes = ResourceStore.LoadBytes(path);
            if (bytes == null)
            {
                problems.Add("the string table " + path + " is missing from " + root);
                continue;
            }
            try
            {
                using var stream = new MemoryStream(bytes);
                using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
                while (reader.Read())
                {
                }
            }
            catch (XmlException e)
            {
                problems.Add("the string table " + path + " is not readable XML: " + e.Message);
            }
        }
        return problems;
    }
}
