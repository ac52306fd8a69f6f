#!/usr/bin/env bash
# Player builds: a self-contained single-file game for each platform, with its font and native library beside it.
#   bash scripts/publish.sh                 # Linux x64 and Windows x64
#   bash scripts/publish.sh linux-x64       # just one
# Results: dist/pennaroc-<rid>/ (run ./pennaroc or pennaroc.exe) and an archive of it beside the folder.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64) ;;
    *) echo "publish: unknown target '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
  out="dist/pennaroc-$rid"
  rm -rf "$out"
  echo "== $rid -> $out"
  dotnet publish src/Pennaroc.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:DebugType=none -p:PublishReadyToRun=true \
    -o "$out" --nologo -v q
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/pennaroc.desktop packaging/linux/pennaroc.png packaging/linux/install-desktop-entry.sh "$out/"
    chmod +x "$out/pennaroc" "$out/install-desktop-entry.sh"
    tar -C dist -czf "dist/pennaroc-$rid.tar.gz" "pennaroc-$rid"
    echo "   dist/pennaroc-$rid.tar.gz ($(du -h "dist/pennaroc-$rid.tar.gz" | cut -f1))"
  elif command -v python3 >/dev/null 2>&1; then
    (cd dist && python3 -m zipfile -c "pennaroc-$rid.zip" "pennaroc-$rid")
    echo "   dist/pennaroc-$rid.zip ($(du -h "dist/pennaroc-$rid.zip" | cut -f1))"
  fi
done
