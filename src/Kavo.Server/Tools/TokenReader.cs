using System.Text;

namespace Kavo.Server.Tools;

/// <summary>
/// Reads the operator's dashboard token for <c>hash-token</c>: the first line of standard input when it is
/// redirected (a pipe or a file), else typed at a prompt that echoes nothing, twice so a typing slip shows. Never
/// from the command line, which every user of the machine can read in the process list.
/// </summary>
public static class TokenReader
{
    /// <summary>The token, or null with <paramref name="problem"/> saying what to do.</summary>
    /// <param name="input">Standard input as given to the command; null: the console's.</param>
    public static string? Read(TextReader? input, TextWriter prompts, out string problem)
    {
        problem = string.Empty;
        string? token;
        if (input is not null || Console.IsInputRedirected)
        {
            token = (input ?? Console.In).ReadLine();
        }
        else
        {
            token = Prompt(prompts, "Operator token (not shown): ");
            if (token.Length > 0 && Prompt(prompts, "The same again: ") != token)
            {
                problem = "The two tokens typed differ; run hash-token again and type the same token twice.";
                return null;
            }
        }

        if (string.IsNullOrEmpty(token))
        {
            problem = "No token was given; type one at the prompt or pass it on standard input (starlift-server hash-token < token.txt).";
            return null;
        }

        return token;
    }

    private static string Prompt(TextWriter prompts, string text)
    {
        prompts.Write(text);
        prompts.Flush();
        var typed = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            switch (key.Key)
            {
                case ConsoleKey.Enter:
                    prompts.WriteLine();
                    return typed.ToString();
                case ConsoleKey.Backspace:
                    if (typed.Length > 0)
                    {
                        typed.Length--;
                    }

                    break;
                default:
                    if (!char.IsControl(key.KeyChar))
                    {
                        typed.Append(key.KeyChar);
                    }

                    break;
            }
        }
    }
}
