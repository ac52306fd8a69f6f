#!/usr/bin/env bash
# Player builds: a self-contained game for each platform, with its licences, in an archive named with the version.
#   bash scripts/publish.sh                 # Linux x64 and Windows x64
#   bash scripts/publish.sh linux-x64       # just one
# Results: dist/pennaroc-<version>-<rid>/ (run ./pennaroc or pennaroc.exe), its archive beside it, and
# dist/SHA256SUMS over the archives.
#
# Linux gets the single-file form (one executable, the native raylib library and the assets beside it). Windows
# gets the folder form: under Wine the single-file host fails before any game code ("Failed to create CoreCLR"),
# and the self-extracting single file that does start unpacks 91 MB into %TEMP% on its first run, which then takes
# twice the folder form's time (see README, "A download for players").
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

version=$(dotnet msbuild src/Pennaroc.Desktop -getProperty:Version)
nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
package_version() { sed -n "s|.*<PackageVersion Include=\"$1\" Version=\"\([^\"]*\)\".*|\1|p" Directory.Packages.props; }
raylib_cs=$(package_version Raylib-cs)
jitter=$(package_version Jitter2)

# The notices for everything the archive bundles, from the packages' own licence files where they carry them.
notices() {
  local rid=$1 runtime_dir
  runtime_dir=$(ls -d "$nuget/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1 || true)
  local runtime_license="${runtime_dir}LICENSE.TXT" runtime_notices="${runtime_dir}THIRD-PARTY-NOTICES.TXT"
  [ -f "$runtime_license" ] || runtime_license="$dotnet_root/LICENSE.txt"
  [ -f "$runtime_notices" ] || runtime_notices="$dotnet_root/ThirdPartyNotices.txt"
  for f in packaging/licenses/raylib.txt packaging/licenses/raylib-cs.txt packaging/licenses/glfw.txt \
           "$nuget/jitter2/$jitter/LICENSE" "$nuget/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$runtime_license" "$runtime_notices" \
           src/Pennaroc.Desktop/assets/fonts/LICENSE-DejaVu.txt; do
    [ -f "$f" ] || { echo "publish: licence file $f is missing; not shipping without it" >&2; exit 1; }
  done
  section() { printf '\n\n%s\n%s\n\n' "$1" "$(printf '%*s' ${#1} '' | tr ' ' '=')"; cat "$2"; }
  printf 'Pennaroc Fire Rescue %s bundles the following components. Their licences follow.\n' "$version"
  printf '(The game itself is under the MIT licence in LICENSE.)\n'
  section "raylib 5.5 (native library: libraylib.so / raylib.dll), zlib licence" packaging/licenses/raylib.txt
  printf '\nraylib includes GLFW (zlib licence, below), miniaudio (public domain or MIT No Attribution), and the stb\n'
  printf 'libraries, dr_libs, cgltf, par_shapes, rl_gputex and jar_xm/qoi (public domain or MIT), as listed in its sources.\n'
  section "GLFW (inside raylib), zlib licence" packaging/licenses/glfw.txt
  section "Raylib-cs $raylib_cs (Raylib-cs.dll), zlib licence" packaging/licenses/raylib-cs.txt
  section "Jitter2 $jitter (Jitter2.dll), MIT licence" "$nuget/jitter2/$jitter/LICENSE"
  section "Jitter2's own third-party notices" "$nuget/jitter2/$jitter/THIRD-PARTY-NOTICES.txt"
  section "The .NET runtime and libraries (bundled, self-contained), MIT licence" "$runtime_license"
  section "The .NET runtime's third-party notices" "$runtime_notices"
  section "DejaVu fonts (assets/fonts), Bitstream Vera / DejaVu licence" src/Pennaroc.Desktop/assets/fonts/LICENSE-DejaVu.txt
}

mkdir -p dist
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) form=(-p:PublishSingleFile=true) ;;
    win-x64) form=() ;;
    *) echo "publish: unknown target '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;;
  esac
  name="pennaroc-$version-$rid"
  out="dist/$name"
  rm -rf "$out" dist/pennaroc-*-"$rid".tar.gz dist/pennaroc-*-"$rid".zip
  echo "== $rid -> $out"
  dotnet publish src/Pennaroc.Desktop -c Release -r "$rid" --self-contained \
    "${form[@]}" -p:DebugType=none -p:PublishReadyToRun=true \
    -o "$out" --nologo -v q
  cp LICENSE "$out/LICENSE.txt"
  notices "$rid" > "$out/THIRD-PARTY-NOTICES.txt"
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/pennaroc.desktop packaging/linux/pennaroc.png \
       packaging/linux/install-desktop-entry.sh packaging/linux/uninstall-desktop-entry.sh "$out/"
    sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(git log -1 --format=%cs 2>/dev/null || date -u +%F)/" \
      packaging/linux/org.pennaroc.FireRescue.metainfo.xml > "$out/org.pennaroc.FireRescue.metainfo.xml"
    chmod +x "$out/pennaroc" "$out/install-desktop-entry.sh" "$out/uninstall-desktop-entry.sh"
    tar -C dist -czf "dist/$name.tar.gz" "$name"
    echo "   dist/$name.tar.gz ($(du -h "dist/$name.tar.gz" | cut -f1))"
  else
    # The Windows build's PDB-free folder; zipped with deflate by Python's zipfile (no zip tool needed).
    (cd dist && python3 -c 'import sys, zipfile, os
with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, _, files in os.walk(sys.argv[2]):
        for f in sorted(files): z.write(os.path.join(root, f))' "$name.zip" "$name")
    echo "   dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
  fi
done
# Checksums of every archive in dist, for players and mirrors to check a download by.
(cd dist && sha256sum pennaroc-"$version"-*.tar.gz pennaroc-"$version"-*.zip 2>/dev/null > SHA256SUMS || true)
echo "   dist/SHA256SUMS: $(wc -l < dist/SHA256SUMS) archives"
