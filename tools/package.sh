#!/usr/bin/env bash
# Makes the packages a player downloads: self-contained (no .NET needed), trimmed, checked.
#
#   tools/package.sh linux-x64 | win-x64 | osx-arm64 | osx-x64 | all   [more systems…]
#
# Writes into artifacts/packages/:
#   kerbside-VERSION-linux-x64.tar.gz   program, libraries, assets, .desktop entry, icon
#   kerbside-VERSION-win-x64.zip        windowed kerbside.exe with icon and version information
#   kerbside-VERSION-osx-arm64.zip      Kerbside.app (Info.plist, icon), for Apple silicon
#   kerbside-VERSION-osx-x64.zip        Kerbside.app, for Intel Macs
# and beside each, ARCHIVE.files.txt with what it holds. Every system's package can be made on
# any of them: the runtime for each comes from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."

all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=()
for a in "$@"; do
  case "$a" in
    all) rids+=("${all[@]}") ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64) rids+=("$a") ;;
    *) echo "usage: tools/package.sh linux-x64|win-x64|osx-arm64|osx-x64|all ..." >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || { echo "usage: tools/package.sh linux-x64|win-x64|osx-arm64|osx-x64|all ..." >&2; exit 2; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
out=artifacts/packages
work=artifacts/package-work
mkdir -p "$out" "$work"

# The helper that zips and checks the archives; built once for all systems.
dotnet build tools/Packager -c Release -o "$work/packager" -nologo -v quiet -clp:NoSummary
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

# Parts of the runtime a player never uses: crash-dump writer, debugger bridges, the spare
# garbage collectors and the tracing provider. Each is only loaded when asked for.
unused=(createdump createdump.exe libclrgc.so libclrgcexp.so libclrgc.dylib libclrgcexp.dylib clrgc.dll clrgcexp.dll
  libmscordaccore.so libmscordbi.so libmscordaccore.dylib libmscordbi.dylib mscordaccore.dll mscordbi.dll
  libcoreclrtraceptprovider.so Microsoft.DiaSymReader.Native.amd64.dll)

zip_folder() { # zip_folder ARCHIVE DIR ENTRIES…
  dotnet "$work/packager/packager.dll" zip "$@"
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  publish=$work/$rid/publish
  stage=$work/$rid/stage
  rm -rf "$work/$rid"
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained -o "$publish" -nologo -v quiet \
    -p:CopyOutputSymbolsToPublishDirectory=false
  for f in "${unused[@]}"; do rm -f "$publish/$f"; done
  find "$publish" -name '*.pdb' -delete

  # The runtime's own notices, from the runtime pack this package was built with.
  runtime=$(grep -o "runtimepack.Microsoft.NETCore.App.Runtime.$rid/[0-9A-Za-z.-]*" "$publish/kerbside.deps.json" | head -n 1 | cut -d/ -f2)
  dotnet_notices=$packages/microsoft.netcore.app.runtime.$rid/$runtime/THIRD-PARTY-NOTICES.TXT
  [ -f "$dotnet_notices" ] || { echo "no runtime notices at $dotnet_notices" >&2; exit 1; }
  notices() { # notices DIR
    cp LICENSE "$1/LICENSE.txt"
    cp THIRD-PARTY-NOTICES.txt "$1/THIRD-PARTY-NOTICES.txt"
    cp "$dotnet_notices" "$1/dotnet-THIRD-PARTY-NOTICES.txt"
  }

  name=kerbside-$version-$rid
  case "$rid" in
    linux-*)
      top=$stage/$name
      mkdir -p "$top"
      cp -R "$publish/." "$top/"
      cp packaging/kerbside.desktop packaging/kerbside.png packaging/install-desktop-entry.sh "$top/"
      chmod 755 "$top/kerbside" "$top/install-desktop-entry.sh"
      notices "$top"
      archive=$out/$name.tar.gz
      gnu=(); tar --version 2>/dev/null | grep -q GNU && gnu=(--sort=name --owner=0 --group=0 --numeric-owner)
      tar "${gnu[@]}" -C "$stage" -cf - "$name" | gzip -9 -n > "$archive"
      ;;
    win-*)
      top=$stage/$name
      mkdir -p "$top"
      cp -R "$publish/." "$top/"
      notices "$top"
      archive=$out/$name.zip
      zip_folder "$archive" "$stage" "$name"
      ;;
    osx-*)
      # A bundle: the program and its libraries in Contents/MacOS, the assets in Contents/Resources.
      contents=$stage/Kerbside.app/Contents
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -R "$publish/." "$contents/MacOS/"
      mv "$contents/MacOS/assets" "$contents/Resources/assets"
      cp packaging/kerbside.icns "$contents/Resources/"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      chmod 755 "$contents/MacOS/kerbside"
      notices "$contents/Resources"
      notices "$stage"
      archive=$out/$name.zip
      zip_folder "$archive" "$stage" Kerbside.app LICENSE.txt THIRD-PARTY-NOTICES.txt dotnet-THIRD-PARTY-NOTICES.txt
      ;;
  esac
  dotnet "$work/packager/packager.dll" check "$archive" "$rid" "$version"
done
