using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Ringside.Game.Net;
using Ringside.Protocol;
using Ringside.Server;

namespace Ringside.Server.Tests;

/// <summary>
/// Both ends take their message types from one list each way; each type one end sends is one the other end handles,
/// and each key of a type is written by its sender and read by its receiver.
/// </summary>
public sealed class MessageAgreementTests
{
    [Fact]
    public void EveryMessageTheServerSendsHasAHandlerInTheGame() =>
        Assert.Empty(ToGame.All.Except(ToGame.NeverSent).Select(t => t.Name).Except(QueueHelper.HandledTypes));

    [Fact]
    public async Task EveryRequestTheGameSendsIsServedAndTheServerServesNoOther()
    {
        await using var server = await TestServer.StartAsync();
        var sent = ToServer.All.Except(ToServer.NeverSent).Select(t => t.Name).ToHashSet();
        Assert.Empty(sent.Except(server.RequestTypes));
        Assert.Empty(server.RequestTypes.Except(sent));
        Assert.Empty(ToServer.NeverSent.Select(t => t.Name).Intersect(server.RequestTypes));
    }

    [Fact]
    public void NoTypeIsListedTwice()
    {
        Assert.Equal(ToGame.All.Count, ToGame.All.Select(t => t.Name).Distinct().Count());
        Assert.Equal(ToServer.All.Count, ToServer.All.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void EveryKeyOfATypeIsWrittenByItsSenderAndReadByItsReceiver()
    {
        var server = KeysUsedBy(typeof(GameServer).Assembly);
        var game = KeysUsedBy(typeof(QueueHelper).Assembly);
        var problems = new List<string>();
        void Check(IEnumerable<MessageType> types, HashSet<string> sender, string senderName, HashSet<string> receiver, string receiverName)
        {
            foreach (var type in types)
            {
                // A key shared by a family of kinds is declared, and so checked, once on their common record.
                foreach (var key in type.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.DeclaringType != typeof(MessageType)))
                {
                    string use = key.DeclaringType!.FullName!.Replace('+', '.') + "." + key.Name;
                    if (!sender.Contains(use))
                        problems.Add($"{type}: the {senderName} never writes \"{key.GetValue(type)}\"");
                    if (!receiver.Contains(use) && key.GetCustomAttribute<InformativeAttribute>() == null)
                        problems.Add($"{type}: the {receiverName} never reads \"{key.GetValue(type)}\"");
                }
            }
        }
        Check(ToGame.All.Except(ToGame.NeverSent), server, "server", game, "game");
        Check(ToServer.All.Except(ToServer.NeverSent), game, "game", server, "server");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// The message keys an assembly uses, as "record.Key": each use of a key property compiles to a reference to its
    /// getter in the assembly's own tables, so nothing needs to run.
    /// </summary>
    static HashSet<string> KeysUsedBy(Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var metadata = pe.GetMetadataReader();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in metadata.MemberReferences)
        {
            var member = metadata.GetMemberReference(handle);
            string name = metadata.GetString(member.Name);
            if (member.Parent.Kind == HandleKind.TypeReference && name.StartsWith("get_", StringComparison.Ordinal))
                used.Add(FullName(metadata, (TypeReferenceHandle)member.Parent) + "." + name[4..]);
        }
        return used;
    }

    static string FullName(MetadataReader metadata, TypeReferenceHandle handle)
    {
        var type = metadata.GetTypeReference(handle);
        string name = metadata.GetString(type.Name);
        return type.ResolutionScope.Kind == HandleKind.TypeReference
            ? FullName(metadata, (TypeReferenceHandle)type.ResolutionScope) + "." + name
            : metadata.GetString(type.Namespace) + "." + name;
    }
}
