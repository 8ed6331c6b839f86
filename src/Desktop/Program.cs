System.Console.WriteLine("Rider Rumble");
