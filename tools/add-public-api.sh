#!/usr/bin/env bash
# Adds every public symbol that the build reports as undeclared (RS0016) to the project's
# PublicAPI.Unshipped.txt. Run from the repository root; with no arguments it does both libraries.
set -euo pipefail
projects=("$@")
[ ${#projects[@]} -eq 0 ] && projects=(src/Quarn.Ui src/Quarn.Rooms)
for dir in "${projects[@]}"; do
  file="$dir/PublicAPI.Unshipped.txt"
  [ -f "$file" ] || { echo "no $file" >&2; exit 1; }
  # The analyzer names each missing symbol in exactly the form the file wants.
  added=$(dotnet build "$dir" 2>&1 | grep -oP "RS0016: Symbol '\K[^']+(?=' is not part of the declared public API)" | sort -u || true)
  if [ -z "$added" ]; then echo "$dir: nothing to add"; continue; fi
  # Keep the file ending in a line break, so the next line starts on its own.
  [ -n "$(tail -c1 "$file")" ] && echo >> "$file"
  printf '%s\n' "$added" >> "$file"
  echo "$dir: added"; printf '  %s\n' "$added"
done
