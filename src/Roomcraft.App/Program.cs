Console.WriteLine("Roomcraft");
