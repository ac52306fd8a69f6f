#!/usr/bin/env bash
# CI check of the desktop entry scripts: installs from folders whose names hold the characters that broke or could
# break them, reads the Exec line back as the desktop entry format says a launcher must, and uninstalls.
set -euo pipefail
src=$(cd "$(dirname "$0")" && pwd)
root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
names=('plain' 'with spaces' 'a&b' 'back\slash' 'pipe|bar' 'double"quote' "single'quote" 'dollar$HOME' 'back`tick`' 'per%cent %f' 'semi;colon')
for name in "${names[@]}"; do
  game="$root/games/$name"
  mkdir -p "$game"
  cp "$src/pennaroc.desktop" "$src/pennaroc.png" "$src/org.pennaroc.FireRescue.metainfo.xml" \
     "$src/install-desktop-entry.sh" "$src/uninstall-desktop-entry.sh" "$game/"
  data="$root/data"
  XDG_DATA_HOME="$data" sh "$game/install-desktop-entry.sh" >/dev/null
  entry="$data/applications/pennaroc.desktop"
  # A launcher's reading of the Exec key: string escapes first, then the quoting rules, then %% as %.
  got=$(python3 - "$entry" <<'PY'
import sys
line = next(l for l in open(sys.argv[1], encoding="utf-8") if l.startswith("Exec="))[5:].rstrip("\n")
s, i = "", 0
while i < len(line):
    c = line[i]
    if c == "\\" and i + 1 < len(line):
        s += {"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}.get(line[i + 1], "\\" + line[i + 1]); i += 2
    else:
        s += c; i += 1
assert s[0] == '"' and s[-1] == '"', s
arg, i, body = "", 0, s[1:-1]
while i < len(body):
    c = body[i]
    if c == "\\" and body[i + 1] in '"`$\\':
        arg += body[i + 1]; i += 2
    else:
        assert c not in '"`$\\', "unescaped " + c
        if c == "%":
            assert body[i + 1] == "%", "lone %"; arg += "%"; i += 2
        else:
            arg += c; i += 1
print(arg, end="")
PY
)
  [ "$got" = "$game/pennaroc" ] || { echo "desktop entry: folder '$name' gave Exec '$got'"; exit 1; }
  if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi
  grep -q '^StartupWMClass=pennaroc$' "$entry"
  XDG_DATA_HOME="$data" sh "$game/uninstall-desktop-entry.sh" >/dev/null
  left=$(find "$data" -type f ! -name mimeinfo.cache | wc -l)
  [ "$left" -eq 0 ] || { echo "desktop entry: uninstall left $left files"; find "$data" -type f; exit 1; }
done
checked=""
command -v desktop-file-validate >/dev/null 2>&1 && checked=", each entry valid to desktop-file-validate"
echo "desktop entry: installed and removed from ${#names[@]} folder names, each Exec line naming its game exactly$checked"
