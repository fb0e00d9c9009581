#!/usr/bin/env bash
# Release builds a player can download and start with no .NET installed: one archive per platform in
# artifacts/, each self-contained (one executable with raylib's library beside it), compiled ahead
# (ReadyToRun) so the first frame comes sooner, with a README for players.
#
#   build/release.sh [VERSION] [--rid RID]... [--out DIR]
#
# VERSION, when given, must be the one in Directory.Build.props: that file is where the version is
# kept, so a tagged commit always builds what it says. RIDs default to all four; every one is
# cross-published from this machine (GNU tar and zip are needed; the icons come from the game itself).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=()
out=$root/artifacts
asked=""
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids+=("$2"); shift 2 ;;
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "release: unknown option $1" >&2; exit 2 ;;
    *) asked=$1; shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

version=$(dotnet msbuild src/Desktop/Silkfall.Desktop.csproj -getProperty:Version)
if [ -n "$asked" ] && [ "$asked" != "$version" ]; then
  echo "release: asked for $asked, but Directory.Build.props says $version; change it there first" >&2
  exit 2
fi

for tool in tar zip; do
  command -v "$tool" >/dev/null || { echo "release: $tool is needed" >&2; exit 1; }
done

work=$(mktemp -d "${TMPDIR:-/tmp}/silkfall-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Archives list their files in one order with one owner and the commit's time, so the same commit
# packs the same bytes.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
pack_tar() { # pack_tar ARCHIVE DIR NAME
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$2" -czf "$1" "$3"
}

echo "release: Silkfall $version for ${rids[*]}"
icons=$work/icons
dotnet build src/Desktop/Silkfall.Desktop.csproj -c Release -nologo -v quiet -o "$work/tool" >/dev/null
dotnet "$work/tool/silkfall.dll" --export-icons "$icons" >/dev/null

# macOS wants its icons in one .icns file: a header, then (type, length, PNG) entries, lengths big-endian.
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }
make_icns() { # make_icns OUT
  local body=$work/icns.body
  : > "$body"
  for pair in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256; do
    local png=$icons/silkfall-${pair#*:}.png
    local size
    size=$(wc -c < "$png")
    { printf '%s' "${pair%%:*}"; be32 $((size + 8)); cat "$png"; } >> "$body"
  done
  { printf 'icns'; be32 $(($(wc -c < "$body") + 8)); cat "$body"; } > "$1"
}

readme() { # readme TEMPLATE OUT [ARCH]
  sed -e "s/@VERSION@/$version/g" -e "s/@ARCH@/${3:-}/g" "build/package/$1" > "$2"
}

for rid in "${rids[@]}"; do
  name=silkfall-$version-$rid
  pub=$work/publish/$rid
  echo "release: publishing $rid"
  # Embedded symbols: a crash in the log names its file and line, with no .pdb files to ship.
  dotnet publish src/Desktop/Silkfall.Desktop.csproj -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=embedded \
    -o "$pub" >/dev/null
  stage=$work/stage/$rid
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      dir=$stage/$name
      mkdir -p "$dir/icons"
      # Every native library publish left beside the executable: raylib's, and SQLite's for the boards.
      cp "$pub/silkfall" "$pub"/*.so "$dir/"
      cp "$icons"/silkfall-*.png "$dir/icons/"
      cp build/package/silkfall.desktop build/package/install-desktop-entry.sh "$dir/"
      chmod 755 "$dir/silkfall" "$dir"/*.so "$dir/install-desktop-entry.sh"
      readme README-linux.txt "$dir/README.txt"
      archive=$out/$name.tar.gz
      pack_tar "$archive" "$stage" "$name"
      ;;
    win-*)
      dir=$stage/$name
      mkdir -p "$dir"
      cp "$pub/silkfall.exe" "$pub"/*.dll "$dir/"
      readme README-windows.txt "$dir/README.txt"
      sed -i 's/$/\r/' "$dir/README.txt"
      archive=$out/$name.zip
      rm -f "$archive"
      (cd "$stage" && find "$name" -exec touch -d "@$stamp" {} + && zip -qrX "$archive" "$name")
      ;;
    osx-*)
      dir=$stage/$name
      app=$dir/Silkfall.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      cp "$pub/silkfall" "$pub"/*.dylib "$app/MacOS/"
      chmod 755 "$app/MacOS/silkfall" "$app/MacOS"/*.dylib
      make_icns "$app/Resources/silkfall.icns"
      sed -e "s/@VERSION@/$version/g" build/package/Info.plist > "$app/Info.plist"
      arch=$([ "$rid" = osx-arm64 ] && echo "Apple silicon" || echo "Intel")
      readme README-macos.txt "$dir/README.txt" "$arch"
      archive=$out/$name.tar.gz
      pack_tar "$archive" "$stage" "$name"
      ;;
    *) echo "release: no packaging for $rid" >&2; exit 2 ;;
  esac
  echo "release: $(du -h "$archive" | cut -f1) $archive"
done

(cd "$out" && sha256sum silkfall-"$version"-* > "SHA256SUMS-$version")
echo "release: done, in $out"
