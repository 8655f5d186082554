namespace Vellowmere.Server.Documents;

/// <summary>
/// Who may read, write and delete which document. A player owns "u/{uid}" and its saves; anyone
/// signed in reads an account marker and a public player record; friendship edges are written
/// into the other player's collection only in the steps of a request and its acceptance.
/// </summary>
public static class AccessRules
{
    public static bool CanRead(string caller, DocPath doc) => doc.Coll switch
    {
        "" => true,
        DocPath.Saves => doc.Owner == caller || doc.Id == DocPath.PlayerRecord,
        _ => doc.Owner == caller || doc.Id == caller,
    };

    public static bool CanList(string caller, string owner) => owner == caller;

    public static bool CanDelete(string caller, DocPath doc) =>
        doc.Owner == caller || (doc.IsEdge && doc.Id == caller);

    /// <summary>The documents whose existence decides whether <paramref name="caller"/> may write <paramref name="doc"/>.</summary>
    public static IEnumerable<DocPath> WriteDependsOn(string caller, DocPath doc)
    {
        if (doc.Coll != DocPath.Friends) yield break;
        yield return doc;
        if (doc.Owner == caller)
        {
            yield return DocPath.Request(caller, doc.Id);
            yield return DocPath.Friend(doc.Id, caller);
        }
        else if (doc.Id == caller)
        {
            yield return DocPath.Request(caller, doc.Owner);
        }
    }

    /// <summary>
    /// Whether <paramref name="caller"/> may write <paramref name="doc"/>, judged on the state before
    /// the write (<paramref name="exists"/> answers for the documents of <see cref="WriteDependsOn"/>).
    /// </summary>
    public static bool CanWrite(string caller, DocPath doc, Func<DocPath, bool> exists)
    {
        switch (doc.Coll)
        {
            case "":
            case DocPath.Saves:
                return doc.Owner == caller;
            case DocPath.Requests:
                // A request "u/{B}/fr/{A}" is made by A, never to oneself.
                return doc.Id == caller && doc.Owner != caller;
            default:
                if (doc.Owner == doc.Id) return false;
                // The owner adds a friend who asked, or who already has the owner as a friend.
                if (doc.Owner == caller)
                    return exists(DocPath.Request(caller, doc.Id)) || exists(DocPath.Friend(doc.Id, caller)) || exists(doc);
                // The named friend writes the owner's edge when accepting the owner's request;
                // rewriting an edge that already exists keeps a repeated acceptance harmless.
                if (doc.Id == caller)
                    return exists(DocPath.Request(caller, doc.Owner)) || exists(doc);
                return false;
        }
    }
}
