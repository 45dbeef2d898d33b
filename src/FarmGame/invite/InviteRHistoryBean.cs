namespace FarmGame.Invite;

// Placeholder: the invitation issue gives this record its fields; until then every member of its JSON is skipped.
public class InviteRHistoryBean
{
}
